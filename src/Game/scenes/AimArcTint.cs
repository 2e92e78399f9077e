using Engine;
using Engine.Rendering;
using Engine.Scene;
using SubSystem.Network;

namespace PondHop.Scenes;

/// <summary>
/// Makes the charge readable on the aim arc: white at the start of a charge, warming to gold and a little broader
/// as the power nears its top.
/// </summary>
public sealed class AimArcTint : MonoBehaviour
{
    public static readonly Color Full = Color.FromHex("#FFC83D");
    public const float Width = 0.08f;
    public const float FullWidth = 0.13f;

    private LineRenderer? _line;
    private ncGloabalCfg? _config;
    private float _shown = -1f;

    /// <summary>The share of the power range the arc shows, 0 to 1.</summary>
    public float Share => MathF.Max(0f, _shown);

    protected override void Awake() => _line = GetComponent<LineRenderer>();

    protected override void LateUpdate()
    {
        var animal = AnimalCreator.Instance?.currentAnimal?.ActiveControl;
        if (_line == null || animal == null)
            return;
        _config ??= netConfigBase.getConfig<ncGloabalCfg>();
        if (_config == null || _config.maxForce <= _config.minForce)
            return;
        var share = Mathf.Clamp01((animal.currentPower - _config.minForce) / (_config.maxForce - _config.minForce));
        if (MathF.Abs(share - _shown) < 0.01f)
            return;
        _shown = share;
        _line.startColor = Color.Lerp(Color.white, Full, share);
        _line.endColor = Color.Lerp(new Color(1f, 1f, 1f, 0.2f), Full with { a = 0.35f }, share);
        _line.startWidth = Width + (FullWidth - Width) * share;
    }
}
