using CoreFramework;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using PondHop.Gameplay;
using PondHop.Scenes.Art;

namespace PondHop.Scenes;

/// <summary>The templates and rigs of the game scene; their looks come from <see cref="SceneVisuals"/>.</summary>
public static class SceneTemplates
{
    /// <summary>The course's main diagonal as a yaw: forward (1, 0, 1)/√2.</summary>
    public const float MainDiagonalYaw = 45f;

    // The camera rig: the point it looks at lies this far ahead of the animal along the diagonal, so the pad it
    // stands on sits a little below the middle of a portrait screen and the next pad a little above. The camera
    // follows along the diagonal only, so the frame must hold the whole band between the borders and a long miss
    // past either border: from this distance about eight units each side of the diagonal fit across a
    // 750 x 1334 screen.
    public const float CameraLead = 3.5f;
    public const float CameraPitch = 50f;
    public const float CameraDistance = 36f;
    public const float CameraFieldOfView = 45f;

    /// <summary>
    /// The animal models are about a unit tall; at this scale they stand a little larger than the body's box, so the
    /// animal reads at once from the camera's height (the box stays the size the jumps were tuned for).
    /// </summary>
    public const float AnimalModelScale = 1.25f;

    /// <summary>
    /// A pad: unit cell with the pivot at the bottom centre, the solid box body on the root (layer 8), and the
    /// landing volume on its top face. The volume's box is twice the cell across, so once the pad is sized it
    /// covers the top but for a rim of 0.2 on each side.
    /// </summary>
    public static GameObject Pad(Transform templates, string name, PadStyle style, int variant)
    {
        var pad = new GameObject(name) { layer = _gVariables.LAYER_PAD };
        pad.transform.SetParent(templates, false);
        var body = pad.AddComponent<BoxCollider>();
        body.size = Vector3.One;
        body.center = new Vector3(0f, 0.5f, 0f);

        var volume = new GameObject("LandingVolume") { layer = _gVariables.LAYER_PAD };
        volume.transform.SetParent(pad.transform, false);
        volume.transform.localPosition = new Vector3(0f, 1f, 0f);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2f, 1f, 2f);
        volume.AddComponent<attachedCollision>();

        pad.AddComponent<shadowPad>();
        pad.AddComponent<PadControl>();
        SceneVisuals.Pad(pad.transform, style, variant);
        return pad;
    }

    /// <summary>
    /// An animal: pivot at its feet, a box body of mass 1 that does not tip over, buoyancy, the aim node and the
    /// model node that somersaults about the body's middle.
    /// </summary>
    public static animalControl Animal(Transform templates, string key, string displayName)
    {
        var animal = new GameObject(key) { layer = _gVariables.LAYER_ANIMAL };
        animal.transform.SetParent(templates, false);
        var size = GameScene.AnimalBodySize;
        var box = animal.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vector3(0f, size.Y * 0.5f, 0f);
        var body = animal.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.freezeRotation = true;
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        animal.AddComponent<SimpleBuoyancy>();

        var aim = new GameObject("AimNode") { layer = _gVariables.LAYER_ANIMAL };
        aim.transform.SetParent(animal.transform, false);
        aim.transform.localPosition = new Vector3(0f, size.Y * 0.5f, 0f);

        var model = new GameObject("Model") { layer = _gVariables.LAYER_ANIMAL };
        model.transform.SetParent(animal.transform, false);
        model.transform.localPosition = new Vector3(0f, size.Y * 0.5f, 0f);
        model.AddComponent<animalRotTag>();
        SceneVisuals.Animal(model.transform, key, size.Y * 0.5f, AnimalModelScale);

        var control = animal.AddComponent<animalControl>();
        control.animalName = displayName;
        control.forceDirTans = aim.transform;
        return control;
    }

    /// <summary>A one-shot effect that puts itself away after <paramref name="lifetime"/> seconds (0: its user does).</summary>
    public static GameObject Effect(Transform templates, string name, Color color, float size, float lifetime)
    {
        var effect = new GameObject(name);
        effect.transform.SetParent(templates, false);
        if (lifetime > 0f)
            effect.AddComponent<ObjectAutoRealse>().DespawnDelay = lifetime;
        SceneVisuals.Effect(effect.transform, color, size);
        return effect;
    }

    /// <summary>The one-shot sound player of the sound pool.</summary>
    public static GameObject SoundPlayer(Transform templates)
    {
        var player = new GameObject("SfxPlayer");
        player.transform.SetParent(templates, false);
        // The player starts its clip itself when it is taken from the pool.
        player.AddComponent<AudioSource>().playOnAwake = false;
        player.AddComponent<AudioAutoRelease>();
        return player;
    }

    /// <summary>The lowest canvas of the scene, holding only the full-screen press area: every screen lies above it.</summary>
    public static UIFramework.uiInputPanel PressArea()
    {
        var canvas = Widgets.Canvas("PressCanvas", null, PressAreaOrder);
        return UIFramework.uiInputPanel.CreateFullScreen(canvas.transform);
    }

    /// <summary>The press area's canvas order: below the HUD and every screen.</summary>
    public const int PressAreaOrder = -100;

    /// <summary>The camera rig: <c>dirRef</c> along the main diagonal, the camera behind and above the start.</summary>
    public static GameObject CameraRig()
    {
        var rig = new GameObject("CameraRig");
        var dirRef = new GameObject("dirRef");
        dirRef.transform.SetParent(rig.transform, false);
        dirRef.transform.localRotation = Quat.Euler(0f, MainDiagonalYaw, 0f);

        var camera = new GameObject("Main Camera");
        camera.transform.SetParent(rig.transform, false);
        // Looking down the main diagonal from behind, so the course runs up the screen and its turns go left and
        // right.
        var focus = CourseBounds.MainDirection * CameraLead;
        var pitch = CameraPitch * Mathf.Deg2Rad;
        var forward = CourseBounds.MainDirection * MathF.Cos(pitch) - Vec3.Up * MathF.Sin(pitch);
        camera.transform.position = focus - forward * CameraDistance;
        camera.transform.LookAt(focus, Vec3.Up);
        camera.tag = "MainCamera";
        var lens = camera.AddComponent<Camera>();
        lens.fieldOfView = CameraFieldOfView;
        // The pads' dummy copies sit inside their pads; the game camera never shows them (a pad squashed by a
        // charging animal would show its copy poking out of it).
        lens.cullingMask = ~(1 << _gVariables.LAYER_PADDUMMY);
        lens.clearFlags = CameraClearFlags.SolidColor;
        // Only water is ever in view; the bottom under it is the clear colour.
        lens.backgroundColor = WorldLook.BottomSeenFromAbove;
        camera.AddComponent<AudioListener>();
        camera.AddComponent<cameraMove>().dirRef = dirRef.transform;
        // Screens narrower than the design widen the view, so the band still fits across them.
        camera.AddComponent<cameraAdjust>();
        // Landscape windows narrow it, so the pads stay as large as upright.
        camera.AddComponent<LandscapeFraming>();
        return rig;
    }

    /// <summary>The jump preview: an arc drawn by a line.</summary>
    public static PhysicsTrackPrediction TrackPrediction()
    {
        var go = new GameObject("TrackPrediction");
        var line = go.AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.startWidth = AimArcTint.Width;
        line.endWidth = 0.03f;
        line.startColor = Color.white;
        line.endColor = new Color(1f, 1f, 1f, 0.2f);
        line.sharedMaterial = SceneVisuals.Material(Color.white, water: false);
        var prediction = go.AddComponent<PhysicsTrackPrediction>();
        go.AddComponent<AimArcTint>();
        return prediction;
    }

    /// <summary>The animal's blob shadow, riding under the live animal.</summary>
    public static GameObject ShadowCaster()
    {
        var go = new GameObject("ShadowCaster");
        go.AddComponent<FollowAnimal>();
        var blob = go.AddComponent<BlobShadow>();
        blob.radius = 0.4f;
        blob.maxHeight = 5f;
        return go;
    }

    /// <summary>The sun, from high behind the camera's left shoulder.</summary>
    public static Light Sun()
    {
        var go = new GameObject("Sun");
        go.transform.rotation = Quat.Euler(WorldLook.SunElevation, 20f, 0f);
        var light = go.AddComponent<Light>();
        light.type = LightType.Directional;
        WorldLook.ApplyLighting(light);
        return light;
    }
}
