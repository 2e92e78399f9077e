using CoreFramework;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweening;
using PondHop.Gameplay;
using PondHop.Scenes.Art;

namespace PondHop.Scenes;

/// <summary>
/// The game scene, built by code: the scene singletons, the templates (pads, animals, effects), the course's
/// borders, water and bottom, the camera rig and the trajectory preview. Objects are made in the order their
/// listeners must hear a landing: the difficulty first, so a pad laid on the landing that ends a section already
/// uses the next one.
/// </summary>
public static class GameScene
{
    public const string SceneName = "gameScene_NoWater";

    /// <summary>The animal templates, named after the server's skin items, with their display names.</summary>
    public static readonly (string key, string displayName)[] Animals =
    [
        ("Chick", "小鸡"), ("Frog", "青蛙"), ("Duck", "鸭子"), ("Rabbit", "兔子"), ("Cat", "小猫"), ("Pig", "小猪"),
    ];

    /// <summary>Half the width of the band the borders leave, measured along X or Z from the main diagonal.</summary>
    public const float BorderHalfBand = 6.5f;

    public const float BorderLength = 1000f;
    public const float WaterDepth = 0.3f;
    public const float GroundSize = 1000f;

    /// <summary>The animal's collider: a box of this size standing on the animal's feet.</summary>
    public static readonly Vector3 AnimalBodySize = new(0.55f, 0.8f, 0.55f);

    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    public static void Build(Scene scene)
    {
        // Every landing starts tweens (the pad's rise, the turn, the score's pulse): reused instances make them
        // allocation-free. The game keeps no tween past its end; the few it holds drop them in OnKill.
        TweenManager.Current.RecycleInstances = true;
        var templates = new GameObject("Templates");
        templates.SetActive(false);

        var moldPool = new GameObject(nameof(SceneMoldPool)).AddComponent<SceneMoldPool>();
        moldPool.SfxPoolObject = SceneTemplates.SoundPlayer(templates.transform);
        GameSounds.Fill(new GameObject(nameof(SoundContainer)).AddComponent<SoundContainer>().sps);
        var sprites = new GameObject(nameof(SpriteContainer)).AddComponent<SpriteContainer>();
        AnimalIconFiles.AddTo(sprites.sps);
        PrizeIcons.AddTo(sprites.sps);
        sprites.fallback = PrizeIcons.Fallback();
        sprites.sps.InitDictionary();

        new GameObject(nameof(difficultSet)).AddComponent<difficultSet>();

        var creators = new GameObject("GameCreator");
        var padCreator = creators.AddComponent<PadCreator>();
        var animalCreator = creators.AddComponent<AnimalCreator>();
        // Every kind of pad in each of its colours: one template (and pool) each.
        foreach (var style in Enum.GetValues<PadStyle>())
        {
            for (var variant = 0; variant < PadModels.VariantCount; variant++)
                padCreator.padTemplates.Add(SceneTemplates.Pad(templates.transform, $"Pad_{style}_{variant}", style, variant));
        }
        foreach (var (key, displayName) in Animals)
            animalCreator.animalTemplates.Add(SceneTemplates.Animal(templates.transform, key, displayName));
        animalCreator.doubleEffect = SceneTemplates.Effect(templates.transform, "eff_double_land", Color.FromHex("#FFD54A"), 1.2f, 0.8f);
        animalCreator.accPowerEffect = SceneTemplates.Effect(templates.transform, "eff_acc_power", Color.FromHex("#FFF3B0"), 0.8f, 0f);
        animalCreator.changeEffect = SceneTemplates.Effect(templates.transform, "eff_change_animal", Color.white, 1.4f, 0.8f);
        animalCreator.fallinWaterEffect = SceneTemplates.Effect(templates.transform, "eff_fallin_water", Color.FromHex("#BFE6FF"), 1.6f, 1.2f);
        animalCreator.shadow_caster = SceneTemplates.ShadowCaster();
        animalCreator.preTrack = true;

        new GameObject(nameof(ScoreManager)).AddComponent<ScoreManager>();
        PropTemplates.Manager(templates.transform);
        SceneTemplates.PressArea();

        SceneTemplates.TrackPrediction();
        BuildBounds();
        SceneTemplates.CameraRig();
        PondDecor.Create(SceneTemplates.Sun());
        PondMoments.Create();
        FirstJumpHint.Create();
    }

    /// <summary>Borders (layer 13) along the main diagonal, shallow water (layer 4) over a solid bottom (layer 9).</summary>
    private static void BuildBounds()
    {
        var bounds = new GameObject("CourseBounds");
        bounds.AddComponent<CourseBounds>();
        // The bounds turn with the main diagonal: local +Z runs along it, local +X across it.
        var frame = new GameObject("Frame");
        frame.transform.SetParent(bounds.transform, false);
        frame.transform.localRotation = Quat.Euler(0f, 45f, 0f);

        // A wall's inner face lies BorderHalfBand along X (or Z) from the diagonal: that is /√2 across it.
        var across = BorderHalfBand / MathF.Sqrt(2f);
        const float thickness = 1f;
        for (var side = -1; side <= 1; side += 2)
        {
            var wall = new GameObject(side < 0 ? "BorderLeft" : "BorderRight") { layer = _gVariables.LAYER_BORDER };
            wall.transform.SetParent(frame.transform, false);
            wall.transform.localPosition = new Vector3(side * (across + thickness * 0.5f), 0f, 0f);
            var box = wall.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(thickness, 20f, BorderLength);
        }

        var water = new GameObject("Water") { layer = _gVariables.LAYER_WATER };
        water.transform.SetParent(frame.transform, false);
        water.transform.localPosition = new Vector3(0f, WaterDepth * 0.5f, 0f);
        var waterBox = water.AddComponent<BoxCollider>();
        waterBox.isTrigger = true;
        waterBox.size = new Vector3(GroundSize, WaterDepth, GroundSize);
        water.AddComponent<SimpleWaterBody>();
        SceneVisuals.Water(water.transform, waterBox.size);

        var bottom = new GameObject("Bottom") { layer = _gVariables.LAYER_GROUND };
        bottom.transform.SetParent(frame.transform, false);
        bottom.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        var bottomBox = bottom.AddComponent<BoxCollider>();
        bottomBox.size = new Vector3(GroundSize, 1f, GroundSize);
    }
}
