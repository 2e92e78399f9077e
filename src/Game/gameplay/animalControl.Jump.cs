using CoreFramework;
using Engine;
using Engine.Physics;
using Engine.Timing;
using Engine.Tweening;

// Charging, releasing and launching.
public partial class animalControl
{
    public void onPressDown()
    {
        if (_failed)
            return;
        if (_input_enabled)
            beginCharge();
        _pressing = true;
        stopChargeVoice();
        _sfx_accpower = SoundManager.AllocSound(ChargeVoice, true);
        if (_sfx_accpower != null)
        {
            _sfx_accpower.setVolum(ChargeVoiceVolume);
            _sfx_accpower.gameObject.SetActive(true);
        }
    }

    public void onPressUp()
    {
        if (_failed)
        {
            _pressing = false;
            return;
        }

        hidePowerEffect();
        stopChargeVoice();
        if (_input_enabled && _pressing)
        {
            _pressing = false;
            if (_trackPredition != null && _rigid != null)
                planSomersault(_trackPredition, _rigid);
            startJump();
        }
        else
        {
            _pressing = false;
        }

        if (_trackPredition != null)
            _trackPredition.HideLine();
    }

    protected override void Update()
    {
        bindPressArea();
        if (_failed)
        {
            stepRestWatch();
            return;
        }

        if (_input_enabled && _pressing)
        {
            _current_power += forceSpeed * Time.deltaTime;
            syncSquash();
        }
        else if (!_pressing)
        {
            relaxSquash(Time.deltaTime);
        }
        stepLandingSquash();
    }

    protected override void FixedUpdate()
    {
        if (!_input_enabled || !_pressing)
            return;
        if (_trackPredition != null && showTrackPrediction && _rigid != null)
        {
            _current_power = Mathf.Min(_current_power, maxForce);
            _trackPredition.updateTrajectory(aimDirection * _current_power, _rigid, transform.position);
        }
        if (_current_power >= PowerEffectShare * maxForce && _power_eff != null && !_power_eff.activeSelf)
        {
            _power_eff.transform.position = transform.position + new Vector3(0f, transform.lossyScale.Y * 0.5f, 0f);
            _power_eff.SetActive(true);
        }
    }

    private void beginCharge()
    {
        _current_power = minForce;
        vtCurrentScaleSpeed = vtScaleSpeed;
        _animatorSpeed = 0f;
    }

    /// <summary>The squash follows the power, only ever growing along x.</summary>
    private void syncSquash()
    {
        _current_power = Mathf.Min(_current_power, maxForce);
        vtCurScale = vtOriScale + vtScaleBindPower * (_current_power - minForce);
        if (vtCurScale.X > transform.localScale.X)
            transform.localScale = vtCurScale;
    }

    private void relaxSquash(float dt)
    {
        vtScaleDelta = vtCurrentScaleSpeed * dt;
        vtCurScale = transform.localScale + vtScaleDelta;
        transform.localScale = vtCurScale.X <= vtOriScale.X ? vtOriScale : vtCurScale;
    }

    /// <summary>A long predicted flight turns the model over: one turn per <c>rollDistance</c>, halves to even.</summary>
    private void planSomersault(PhysicsTrackPrediction prediction, Rigidbody rigid)
    {
        _current_power = Mathf.Min(_current_power, maxForce);
        var distance = 0f;
        float flightTime = prediction.caculateTraJectoryTime(aimDirection * _current_power, rigid, transform.position,
            s_landingMask, ref distance);
        float rollDistance = _config?.rollDistance ?? 0f;
        if (!(flightTime > MinRollFlightTime) || !(distance > rollDistance) || rollDistance <= 0f || _rotTrans == null)
            return;
        int turns = somersaultTurns(distance, rollDistance);
        stopSomersault();
        _rot_tweener = _rotTrans.TweenLocalRotate(new Vector3(turns * 360f, 0f, 0f), flightTime, RotateMode.LocalAxisAdd);
    }

    /// <summary>Turns for a jump distance: distance / rollDistance rounded to the nearest whole, halves to even.</summary>
    internal static int somersaultTurns(float distance, float rollDistance) =>
        (int)MathF.Round(distance / rollDistance, MidpointRounding.ToEven);

    private void startJump()
    {
        SoundManager.playSound("sfx_jump");
        _animatorSpeed = 1f;
        vtCurrentScaleSpeed = -vtScaleSpeed * scale_recover_speed;
        vtLastPressScale = transform.localScale;
        _jumping = true;
        _current_power = Mathf.Min(_current_power, maxForce);
        if (_rigid != null)
            _rigid.AddForce(aimDirection * _current_power * _rigid.mass, ForceMode.Impulse);
        _current_tigger_pad = null;
        _current_collision_pad = null;
        // A table without a flight time scale must not stop the game.
        float flyTimeScale = _config?.flyTimeScale ?? 1f;
        Time.timeScale = flyTimeScale > 0f ? flyTimeScale : 1f;
        _input_enabled = false;
        _eventManager.postEvent(eventType.ANIMAL_JUMPING);
        if (_trail_control != null)
            _trail_control.StartFollow();
    }

    private void hidePowerEffect()
    {
        if (_power_eff != null)
            _power_eff.SetActive(false);
    }

    private void stopChargeVoice()
    {
        // A looping voice plays until its player is given back by deactivating it.
        if (_sfx_accpower != null && _sfx_accpower.gameObject.activeSelf)
            _sfx_accpower.gameObject.SetActive(false);
        _sfx_accpower = null;
    }

    private void stopSomersault()
    {
        if (_rotTrans == null)
            return;
        Tweens.Kill(_rotTrans);
        _rot_tweener = null;
        _rotTrans.localRotation = Quaternion.Identity;
    }
}
