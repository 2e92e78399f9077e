/*
 * Turns three game events (a pad landed on, a score, a fall into the water) into short visual
 * effects and runs each until it ends. Create makes the object and Build fills every slot; Build
 * has to run before any event or Update, since the ring slots are null until then. The event
 * handlers only start effects, by placing them and setting an age to 0. Update then advances
 * rings, spout and streak count, while LateUpdate moves the particle systems and shakes the
 * camera. An age below zero means idle throughout, and an effect that ends puts its own age back
 * to -1.
 */
using CoreFramework;
using Engine;
using Engine.Rendering;
using Engine.Scene;
using Engine.Text;
using Engine.Timing;
using Engine.UI;
using PondHop.Core;

namespace PondHop.Scenes;

/// <summary>
/// What makes each moment read at a glance: rings spreading on the water round a pad that is landed on and where the
/// animal falls in, a splash of droplets and a white spout on a fall, a puff of dust at the feet on every landing, a
/// golden ring and sparks on a centre landing, and from the second centre landing in a row on, a short shake of the
/// view and the streak count ("×3") popping up. Everything is made with the scene and reused (rings from a fixed
/// set, one particle system per kind of speck), so no moment makes anything.
/// </summary>
public sealed class PondMoments : MonoBehaviour
{
    /// <summary>
    /// A fall takes three slots at once and a centre landing in a streak takes two, so a lower
    /// count makes rings be taken over sooner in quick play.
    /// </summary>
    public const int RingCount = 10;
    public const float RingSeconds = 1.3f;
    /// <summary>
    /// Counted in unscaled time, like FlashSeconds, whereas RingSeconds runs on scaled time.
    /// </summary>
    public const float ShakeSeconds = 0.28f;
    public const float FlashSeconds = 0.9f;

    /// <summary>The streak counts that have a text of their own; longer streaks show the last.</summary>
    public const int MaxStreakText = 30;

    /// <summary>
    /// Number of ring meshes from broad to thin; a ring's life is cut into this many equal steps.
    /// </summary>
    private const int RingLevels = 6;
    private const float FlashHeight = 0.6f;
    private const float WaterTop = GameScene.WaterDepth;

    // The water's colour as it reads on screen: a ring fades into it.
    private static readonly Color WaterSeen = Color.FromHex("#4FA6DA");
    private static readonly Color Foam = Color.FromHex("#F4FBFF");
    private static readonly Color RingGold = Color.FromHex("#FFD54A");

    [KeptAcrossReset("an asset cache: made from constants on first use, equal whenever it is made again")]
    private static Mesh[]? _ringMeshes;
    [KeptAcrossReset("texts made from constants on first use, equal whenever they are made again")]
    private static string[]? _streakTexts;

    private readonly Ring[] _rings = new Ring[RingCount];
    private ParticleSystem? _droplets;
    private ParticleSystem? _dust;
    private ParticleSystem? _sparks;
    private Transform? _spout;
    /// <summary>
    /// Seconds since the spout rose, or -1 when there is none.
    /// </summary>
    private float _spoutAge = -1f;
    private Vector3 _spoutAt;
    private Camera? _camera;
    /// <summary>
    /// The camera's rotation before the shake; it holds a meaningful value only while _shakeAge is
    /// zero or more.
    /// </summary>
    private Quaternion _cameraRest;
    private float _shakeAge = -1f;
    private float _shakeStrength;
    private RectTransform? _flash;
    private Text? _flashText;
    private Text? _flashShade;
    private float _flashAge = -1f;
    /// <summary>
    /// The delegates are kept in fields so that enabling the component again makes no new ones.
    /// </summary>
    private Action<object?>? _onLanded;
    private Action<object?>? _onScore;
    private Action<object?>? _onFall;

    /// <summary>Rings spreading now.</summary>
    public int RingsActive
    {
        // A ring still waiting out its delay counts too, because its age is already 0 or more: a
        // fall with all slots idle gives 3 at once, though only one ring is visible.
        get
        {
            var n = 0;
            foreach (var r in _rings)
                n += r.age >= 0f ? 1 : 0;
            return n;
        }
    }

    /// <summary>The streak count on show ("×N"), 0 when none.</summary>
    public int StreakShown { get; private set; }

    public bool Shaking => _shakeAge >= 0f;

    public bool Splashing => _spoutAge >= 0f;

    public int SpecksAlive => (_droplets?.particleCount ?? 0) + (_dust?.particleCount ?? 0) + (_sparks?.particleCount ?? 0);

    public RectTransform? Flash => _flash;

    /// <summary>
    /// One reusable slot. The age runs from the start call and so includes the delay, while seconds
    /// covers only the spreading. The values from and to are radii, not scales.
    /// </summary>
    private sealed class Ring
    {
        public Transform node = null!;
        public MeshFilter filter = null!;
        public Material material = null!;
        public float age = -1f;
        public float delay;
        public float from;
        public float to;
        public float seconds;
        public Color colour;
    }

    /// <summary>Makes the moments' effects under a new object, and the canvas of the streak count.</summary>
    public static PondMoments Create()
    {
        var go = new GameObject(nameof(PondMoments));
        var moments = go.AddComponent<PondMoments>();
        moments.Build();
        return moments;
    }

    private void Build()
    {
        var meshes = RingMeshes();
        for (var i = 0; i < _rings.Length; i++)
        {
            var ring = new GameObject("Ring" + i);
            ring.transform.SetParent(transform, false);
            var filter = ring.AddComponent<MeshFilter>();
            filter.sharedMesh = meshes[0];
            // Each ring has its own material because Update recolours it every frame; a shared one
            // would tint all the rings alike.
            var material = new Material(Shader.Unlit, "fx_Ring") { color = Foam };
            ring.AddComponent<MeshRenderer>().sharedMaterial = material;
            ring.SetActive(false);
            _rings[i] = new Ring { node = ring.transform, filter = filter, material = material };
        }
        _droplets = Specks("Droplets", ParticleSystemShapeType.Cone, Color.FromHex("#E9F7FF"), 1.1f);
        _droplets.shape.angle = 38f;
        _droplets.shape.radius = 0.25f;
        _dust = Specks("Dust", ParticleSystemShapeType.Circle, new Color(0.98f, 0.95f, 0.88f, 0.9f), -0.04f);
        _dust.shape.radius = 0.2f;
        _sparks = Specks("Sparks", ParticleSystemShapeType.Hemisphere, Color.FromHex("#FFE27A"), 0.45f);
        _sparks.shape.radius = 0.15f;

        var spout = new GameObject("Spout");
        spout.transform.SetParent(transform, false);
        spout.AddComponent<MeshFilter>().sharedMesh = SceneVisuals.Mesh(PrimitiveShape.Cylinder);
        // Unlit: a lit column reads as a grey post.
        spout.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Unlit, "fx_Spout") { color = Foam };
        spout.SetActive(false);
        _spout = spout.transform;

        BuildFlash();
        _streakTexts ??= MakeStreakTexts();
    }

    private ParticleSystem Specks(string name, ParticleSystemShapeType shape, Color colour, float gravity)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        // LateUpdate moves these systems to the camera every frame. In world space the specks
        // already alive stay where they were emitted; in local space they would be dragged along
        // with the view.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.startColor = colour;
        ps.main.gravityModifier = gravity;
        ps.main.maxParticles = 64;
        // Specks come only from the Emit calls in the event handlers, never from a running rate.
        ps.emission.enabled = false;
        ps.shape.shapeType = shape;
        ps.colorOverLifetime.enabled = true;
        // White leaves the start colour as it is, and the fall to zero alpha fades each speck out
        // over its life.
        ps.colorOverLifetime.start = Color.white;
        ps.colorOverLifetime.end = new Color(1f, 1f, 1f, 0f);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.start = 1f;
        ps.sizeOverLifetime.end = 0.35f;
        ps.sharedMaterial = new Material(Shader.Particles, "fx_" + name);
        // Room for every speck now, so the first landing grows no list.
        ps.Emit(ps.main.maxParticles);
        // Removes the specks just emitted for the warm-up, so none of them shows.
        ps.Clear(false);
        return ps;
    }

    private void BuildFlash()
    {
        var canvas = Widgets.Canvas("MomentsCanvas", transform, ScreenTemplates.HudOrder + 5, takesPresses: false);
        // Over the pads, under the score: the same share of the height on every window shape.
        _flash = Widgets.Anchored("StreakFlash", canvas.transform, new Vector2(0.5f, FlashHeight), Vector2.Zero, new Vector2(420f, 180f));
        _flashShade = Widgets.Text(_flash, "Shade", "", 132, new Color(0.45f, 0.22f, 0.02f, 0.75f), TextAnchor.MiddleCenter, new Vector2(5f, -7f), new Vector2(420f, 180f));
        _flashText = Widgets.Text(_flash, "Count", "", 132, ScreenStyle.Gold, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(420f, 180f));
        _flashShade.fontStyle = FontStyle.Bold;
        _flashText.fontStyle = FontStyle.Bold;
        _flash.gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        _onLanded ??= OnLanded;
        _onScore ??= OnScore;
        _onFall ??= OnFall;
        _eventManager.attachEvent(this, eventType.iPadLanded, _onLanded);
        _eventManager.attachEvent(this, eventType.SCORE_UPDATE, _onScore);
        _eventManager.attachEvent(this, eventType.FALL_IN_WATER, _onFall);
    }

    protected override void OnDisable()
    {
        _eventManager.dettachEvent(this, eventType.iPadLanded);
        _eventManager.dettachEvent(this, eventType.SCORE_UPDATE);
        _eventManager.dettachEvent(this, eventType.FALL_IN_WATER);
        // LateUpdate no longer runs while disabled, so a shake cut short would leave the camera
        // tilted. Rings, spout and streak count keep their ages and go on from there when enabled
        // again.
        EndShake();
    }

    private void OnLanded(object? param)
    {
        if (param is not PadControl pad)
            return;
        var p = pad.transform.position;
        var s = pad.transform.localScale;
        // Taken from the pad's larger horizontal scale, so a wider pad starts a wider ring: scale
        // 2 gives 1.24, and the ring spreads from there to 3.44.
        var reach = 0.62f * MathF.Max(s.X, s.Z);
        StartRing(new Vector3(p.X, WaterTop + 0.11f, p.Z), reach, reach + 2.2f, RingSeconds, 0f, Foam);
        var animal = AnimalCreator.Instance?.currentAnimal?.ActiveControl;
        if (animal != null && _dust != null)
        {
            // The position must be set before each Emit, since LateUpdate has moved the system to
            // the camera in the meantime.
            _dust.transform.position = animal.transform.position + new Vector3(0f, 0.05f, 0f);
            _dust.main.startSpeed = new ParticleSystem.MinMaxCurve(1.2f, 2.2f);
            _dust.main.startLifetime = new ParticleSystem.MinMaxCurve(0.3f, 0.5f);
            _dust.main.startSize = new ParticleSystem.MinMaxCurve(0.22f, 0.38f);
            _dust.Emit(10);
        }
    }

    private void OnScore(object? param)
    {
        // Only a boxed true goes on; false, null or any other value leaves the view as it is.
        if (param is not true)
            return;
        var animal = AnimalCreator.Instance?.currentAnimal?.ActiveControl;
        if (animal == null)
            return;
        // The count is read as it stands when the event arrives. Without a ScoreManager it is 1,
        // which gives the plain centre landing with no shake or text.
        var streak = ScoreManager.Instance?.doubleCount ?? 1;
        var feet = animal.transform.position + new Vector3(0f, 0.04f, 0f);
        StartRing(feet, 0.25f, 1.5f + 0.25f * Math.Min(streak, 5), 0.45f, 0f, RingGold);
        if (_sparks != null)
        {
            _sparks.transform.position = feet + new Vector3(0f, 0.3f, 0f);
            _sparks.main.startSpeed = new ParticleSystem.MinMaxCurve(2.5f, 4f + 0.5f * Math.Min(streak, 5));
            _sparks.main.startLifetime = new ParticleSystem.MinMaxCurve(0.45f, 0.75f);
            _sparks.main.startSize = new ParticleSystem.MinMaxCurve(0.14f, 0.26f);
            // Effects grow with the streak but stop at 5: a streak of 1 gives 10 sparks, 2 gives
            // 22, and 5 or more gives 34.
            _sparks.Emit(streak >= 2 ? 14 + 4 * Math.Min(streak, 5) : 10);
        }
        if (streak >= 2)
        {
            StartRing(feet, 0.2f, 2.6f + 0.3f * Math.Min(streak, 5), 0.6f, 0.08f, RingGold);
            // A streak of 2 shakes by 0.8 and one of 5 or more by 1.25.
            StartShake(0.5f + 0.15f * Math.Min(streak, 5));
            ShowStreak(streak);
        }
    }

    private void OnFall(object? param)
    {
        if (param is not Vector3 at)
            return;
        var water = new Vector3(at.X, WaterTop + 0.11f, at.Z);
        StartRing(water, 0.4f, 3.2f, RingSeconds, 0f, Foam);
        // The same spot gets three rings, each later one smaller, with delays of 0, 0.22 and 0.45
        // seconds, so they follow each other outward.
        StartRing(water, 0.2f, 2.1f, RingSeconds, 0.22f, Foam);
        StartRing(water, 0.15f, 1.6f, RingSeconds * 0.9f, 0.45f, Foam);
        if (_droplets != null)
        {
            _droplets.transform.position = water;
            _droplets.main.startSpeed = new ParticleSystem.MinMaxCurve(4f, 7f);
            _droplets.main.startLifetime = new ParticleSystem.MinMaxCurve(0.55f, 0.85f);
            _droplets.main.startSize = new ParticleSystem.MinMaxCurve(0.3f, 0.55f);
            _droplets.Emit(40);
        }
        if (_spout != null)
        {
            _spoutAt = water;
            _spoutAge = 0f;
            _spout.gameObject.SetActive(true);
            // Poses the spout at once, so it doesn't appear in the shape its last use left behind.
            SetSpout(0f);
        }
    }

    private void StartRing(Vector3 at, float from, float to, float seconds, float delay, Color colour)
    {
        // The oldest ring gives way when all are spreading.
        Ring? pick = null;
        // Takes the first idle slot, else the ring that has been spreading longest. The delay is
        // subtracted so a waiting ring isn't mistaken for an old one: age 0.5 with delay 0.45
        // counts as 0.05 and loses to age 0.3 with no delay.
        foreach (var r in _rings)
        {
            if (r.age < 0f)
            {
                pick = r;
                break;
            }
            if (pick == null || r.age - r.delay > pick.age - pick.delay)
                pick = r;
        }
        pick!.age = 0f;
        pick.delay = delay;
        pick.from = from;
        pick.to = to;
        pick.seconds = seconds;
        pick.colour = colour;
        pick.node.position = at;
        // The ring meshes have an outer radius of 0.5, so the scale is twice the wanted radius.
        pick.node.localScale = new Vector3(from * 2f, 1f, from * 2f);
        pick.material.color = colour;
        // A reused slot still holds the thin mesh from the end of its last run.
        pick.filter.sharedMesh = RingMeshes()[0];
        // A delayed ring shows when its time comes.
        pick.node.gameObject.SetActive(delay <= 0f);
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        var meshes = RingMeshes();
        foreach (var r in _rings)
        {
            if (r.age < 0f)
                continue;
            r.age += dt;
            // Negative while the delay lasts, then 0 to 1 over the ring's seconds.
            var t = (r.age - r.delay) / r.seconds;
            if (t < 0f)
                continue;
            if (t >= 1f)
            {
                r.age = -1f;
                r.node.gameObject.SetActive(false);
                continue;
            }
            if (!r.node.gameObject.activeSelf)
                r.node.gameObject.SetActive(true);
            // Fast at first, slowing as it spreads; thinner and fainter as it goes.
            var spread = 1f - (1f - t) * (1f - t);
            // The eased spread is ahead of time: at t = 0.5 the ring has covered 0.75 of its way.
            var radius = r.from + (r.to - r.from) * spread;
            r.node.localScale = new Vector3(radius * 2f, 1f, radius * 2f);
            // At t = 0.5 this picks level 3 of 0 to 5.
            r.filter.sharedMesh = meshes[Math.Min(RingLevels - 1, (int)(t * RingLevels))];
            // Squaring t holds the colour early on: halfway through, only a quarter of the fade is
            // done.
            r.material.color = Color.Lerp(r.colour, WaterSeen, t * t);
        }
        if (_spoutAge >= 0f)
        {
            _spoutAge += dt;
            // The spout lives half a second; SetSpout resets the age once t reaches 1.
            SetSpout(_spoutAge / 0.5f);
        }
        // Unscaled time keeps the count moving when the game is slowed or paused, while rings and
        // spout hold still.
        if (_flashAge >= 0f)
            AnimateFlash(Time.unscaledDeltaTime);
    }

    protected override void LateUpdate()
    {
        // Specks are drawn with the transparent things, far to near: kept at the eye, they come after the water.
        if (_camera == null)
            _camera = Camera.main;
        if (_camera != null)
        {
            var eye = _camera.transform.position + _camera.transform.forward * 0.5f;
            if (_droplets != null)
                _droplets.transform.position = eye;
            if (_dust != null)
                _dust.transform.position = eye;
            if (_sparks != null)
                _sparks.transform.position = eye;
        }
        if (_shakeAge >= 0f && _camera != null)
        {
            _shakeAge += Time.unscaledDeltaTime;
            if (_shakeAge >= ShakeSeconds)
            {
                EndShake();
                return;
            }
            // The swing dies away in a straight line, reaching nothing as the shake ends.
            var fade = 1f - _shakeAge / ShakeSeconds;
            var k = _shakeStrength * fade;
            var a = _shakeAge * 70f;
            // Built from the rest rotation each frame, so the offsets never add up; any other turn
            // given to the camera during a shake is overwritten. The two axes swing at different
            // rates, which keeps the motion from following one line.
            _camera.transform.rotation = _cameraRest * Quat.Euler(k * MathF.Sin(a), k * 0.8f * MathF.Sin(a * 1.37f + 1f), 0f);
        }
    }

    private void StartShake(float degrees)
    {
        if (_camera == null)
            _camera = Camera.main;
        if (_camera == null)
            return;
        // A shake restarted midway keeps the first rest rotation. Taking the current, tilted one
        // would leave the camera crooked afterwards.
        if (_shakeAge < 0f)
            _cameraRest = _camera.transform.rotation;
        _shakeAge = 0f;
        _shakeStrength = degrees;
    }

    private void EndShake()
    {
        // With no shake running the stored rotation may be stale or unset, so the camera is left
        // alone.
        if (_shakeAge >= 0f && _camera != null)
            _camera.transform.rotation = _cameraRest;
        _shakeAge = -1f;
    }

    private void SetSpout(float t)
    {
        if (_spout == null)
            return;
        if (t >= 1f)
        {
            _spoutAge = -1f;
            _spout.gameObject.SetActive(false);
            return;
        }
        // Up fast, then slumping back into the water, narrowing at the top of its rise.
        var height = 2.4f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.15f));
        // The height peaks at 2.4 near t = 0.43 and is back to about zero by t = 0.87, while the
        // width shrinks steadily from 0.8 to 0.44.
        var width = 0.8f * (1f - 0.45f * t);
        // The floor of 0.01 keeps the scale from reaching zero or going just below it, as the sine
        // of pi can in floats.
        _spout.localScale = new Vector3(width, MathF.Max(0.01f, height), width);
        // Lifting the centre by half the height keeps the base 0.1 below _spoutAt while the column
        // grows and sinks.
        _spout.position = _spoutAt + new Vector3(0f, height * 0.5f - 0.1f, 0f);
    }

    private void ShowStreak(int streak)
    {
        if (_flash == null || _flashText == null || _flashShade == null)
            return;
        var texts = _streakTexts ??= MakeStreakTexts();
        // Only the text is capped: a streak of 35 shows "×30" while StreakShown holds 35.
        var text = texts[Math.Min(streak, MaxStreakText)];
        _flashText.text = text;
        _flashShade.text = text;
        StreakShown = streak;
        _flashAge = 0f;
        _flash.gameObject.SetActive(true);
        // Sets the small, opaque first pose now, in place of the faded one left by the last run.
        AnimateFlash(0f);
    }

    private void AnimateFlash(float dt)
    {
        if (_flash == null || _flashText == null || _flashShade == null)
            return;
        _flashAge += dt;
        var t = _flashAge / FlashSeconds;
        if (t >= 1f)
        {
            _flashAge = -1f;
            StreakShown = 0;
            _flash.gameObject.SetActive(false);
            return;
        }
        // Pops in past full size, settles, rises a little and fades in the last third.
        var pop = t < 0.15f ? 0.4f + 0.9f * (t / 0.15f) : t < 0.3f ? 1.3f - 0.3f * ((t - 0.15f) / 0.15f) : 1f;
        // The scale goes from 0.4 at t = 0 to 1.3 at t = 0.15, and is back to 1 from t = 0.3 on.
        _flash.localScale = new Vector3(pop, pop, 1f);
        _flash.anchoredPosition = new Vector2(0f, 30f * t);
        var alpha = t < 0.66f ? 1f : 1f - (t - 0.66f) / 0.34f;
        var c = ScreenStyle.Gold;
        _flashText.color = new Color(c.r, c.g, c.b, alpha);
        // The shade fades in step with the count, from its own full alpha of 0.75.
        _flashShade.color = new Color(0.45f, 0.22f, 0.02f, 0.75f * alpha);
    }

    private static string[] MakeStreakTexts()
    {
        // One entry more than the highest count, so that a streak is its own index.
        var texts = new string[MaxStreakText + 1];
        for (var i = 0; i <= MaxStreakText; i++)
            texts[i] = "×" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    // Flat rings of outer radius 0.5, from broad (a fifth of the radius) to a thin line.
    private static Mesh[] RingMeshes()
    {
        if (_ringMeshes != null)
            return _ringMeshes;
        var meshes = new Mesh[RingLevels];
        for (var level = 0; level < RingLevels; level++)
        {
            // The inner radius goes from 0.4 at level 0 to 0.485 at level 5, so the band thins
            // from 0.1 to 0.015.
            var inner = 0.5f * (0.8f + 0.17f * level / (RingLevels - 1));
            var b = new MeshBuilder();
            const int segments = 40;
            for (var s = 0; s < segments; s++)
            {
                var a0 = MathF.Tau * s / segments;
                var a1 = MathF.Tau * (s + 1) / segments;
                var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
                var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
                b.AddQuad(d0 * inner, d1 * inner, d1 * 0.5f, d0 * 0.5f);
            }
            meshes[level] = b.ToMesh("fx_Ring" + level);
        }
        return _ringMeshes = meshes;
    }
}
