using System.Collections;
using CoreFramework;
using Engine;
using Engine.Physics;
using Engine.Timing;
using Engine.Tweening;

// Landing, contacts, failure and the notifications the animal answers.
public partial class animalControl
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (_failed || other.GetComponent<attachedCollision>() == null)
            return;
        PadControl? pad = other.transform.parent?.GetComponent<PadControl>();
        if (pad == null)
            return;

        // Pads are pooled: the start pad counts as such only while it keeps its start mark, which it loses when it
        // goes back to its pool and may come out again as a pad further on.
        if (_start_pad != null && ReferenceEquals(pad, _start_pad) && pad.ScoreGained)
        {
            // Put down on a pad after a (re)start: no squash, no sound, ready at once.
            stopSomersault();
            _current_tigger_pad = pad;
            stopBody();
            _input_enabled = true;
            _jumping = false;
            postLanding(pad);
            return;
        }

        SoundManager.playSound("sfx_land");
        stopSomersault();
        stopBody();
        if (!_landing)
        {
            float acceleration = _config?.landAcceleration ?? 0f;
            if (acceleration > 0f)
                startLandingSquash(acceleration);
            else
                endLading();
        }
        postLanding(pad);
        _current_tigger_pad = pad;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_failed)
            return;
        Time.timeScale = 1f;
        PadControl? pad = collision.gameObject.GetComponent<PadControl>();
        if (pad == null)
        {
            Failed();
            return;
        }

        stopSomersault();
        if (_trail_control != null)
            _trail_control.StopFollow();
        _current_collision_pad = pad;
        if (ReferenceEquals(pad, _current_tigger_pad))
            return;

        // The side or the rim was hit without passing through the landing volume: bounce off and fail.
        stopBody();
        if (_rigid != null)
        {
            Vector3 from = pad._ac != null ? pad._ac.transform.position : pad.transform.position;
            Vector3 away = Vec3.Normalized(transform.position - from);
            _rigid.AddForce(away * RimPushSpeed * _rigid.mass, ForceMode.Impulse);
        }
        Failed();
    }

    public void Failed()
    {
        if (_failed)
            return;
        stopChargeVoice();
        Time.timeScale = 1f;
        _animatorSpeed = 0f;
        _failed = true;
        _input_enabled = false;
        _jumping = false;
        stopSomersault();
        _squashPhase = SquashPhase.None;
        _landing = false;
        _failedAt = Time.fixedTime;
        _restPhase = RestPhase.AfterStep;
        _restCheckFrame = Time.frameCount;
    }

    /// <summary>Ends the landing squash: ready again, and a press still held starts charging now.</summary>
    public void endLading()
    {
        _landing = false;
        _animatorSpeed = 1f;
        _input_enabled = true;
        _jumping = false;
        _squashPhase = SquashPhase.None;
        if (_pressing)
        {
            _current_power = minForce;
            _animatorSpeed = 0f;
        }
    }

    public void onNextPadPrevGen(object? param)
    {
        if (param is not PadControl pad)
            return;
        _next_pad = pad;
        Tweens.Kill(transform);
        transform.TweenLookAt(flatTarget(pad.transform.position), TurnToPadSeconds, AxisConstraint.Y, Vector3.UnitY)
            .SetEase(Ease.InOutSine);
    }

    public void onAdClick(object? param)
    {
        if (!_input_enabled || !_pressing)
            return;
        _pressing = false;
        _current_power = 0f;
        transform.localScale = vtOriScale;
        _animatorSpeed = 1f;
        hidePowerEffect();
        stopChargeVoice();
    }

    private void postLanding(PadControl pad)
    {
        if (ReferenceEquals(pad, _last_land_pad))
            return;
        _last_land_pad = pad;
        _eventManager.postEvent(eventType.iPadLanded, pad);
    }

    // The squash after a landing is stepped from Update every LandingStep of game time rather than by a coroutine:
    // a landing allocates nothing.
    private void startLandingSquash(float acceleration)
    {
        _landing = true;
        _animatorSpeed = 0f;
        _squashAcceleration = acceleration;
        vtCurrentScaleSpeed = vtScaleSpeed * scale_recover_speed * acceleration;
        _squashPhase = SquashPhase.Stretching;
        squashStep();
    }

    private void stepLandingSquash()
    {
        if (_squashPhase == SquashPhase.None || Time.frameCount <= _squashStepFrame
            || Time.timeAsDouble < _squashStepAt - 1e-9)
            return;
        squashStep();
    }

    // One step: stretch back to the pressed scale, then settle to the rest scale; a press ends it at once.
    private void squashStep()
    {
        if (_squashPhase == SquashPhase.Stretching)
        {
            if (!_pressing)
            {
                Vector3 next = transform.localScale + vtCurrentScaleSpeed * LandingStep;
                if (next.X < vtLastPressScale.X)
                {
                    transform.localScale = next;
                    waitSquashStep();
                    return;
                }
                transform.localScale = vtLastPressScale;
            }
            vtCurrentScaleSpeed = -vtScaleSpeed * scale_recover_speed * _squashAcceleration;
            _squashPhase = SquashPhase.Settling;
        }
        if (!_pressing)
        {
            Vector3 next = transform.localScale + vtCurrentScaleSpeed * LandingStep;
            if (next.X > vtOriScale.X)
            {
                transform.localScale = next;
                waitSquashStep();
                return;
            }
            transform.localScale = vtOriScale;
        }
        _squashPhase = SquashPhase.None;
        endLading();
    }

    private void waitSquashStep()
    {
        _squashStepAt = Time.timeAsDouble + LandingStep;
        _squashStepFrame = Time.frameCount;
    }

    // After a failure, watched from Update rather than by a coroutine, so that a failure allocates nothing:
    // GAME_FAILED goes out once the body is at rest, looked at every LandingStep of game time.
    private void stepRestWatch()
    {
        if (_restPhase == RestPhase.None || Time.frameCount <= _restCheckFrame)
            return;
        if (_restPhase == RestPhase.AfterStep)
        {
            // A push given with the failure takes effect in the next physics step: judge rest only after one has run.
            _restCheckFrame = Time.frameCount;
            if (Time.fixedTime <= _failedAt)
                return;
            _restPhase = RestPhase.Settling;
        }
        else if (Time.timeAsDouble < _restCheckAt - 1e-9)
        {
            return;
        }
        if (_rigid != null && (_rigid.velocity.Length() > RestSpeed || _rigid.angularVelocity.Length() > RestSpeed))
        {
            _restCheckAt = Time.timeAsDouble + LandingStep;
            _restCheckFrame = Time.frameCount;
            return;
        }
        _restPhase = RestPhase.None;
        _eventManager.postEvent(eventType.GAME_FAILED);
    }

    private void stopBody()
    {
        if (_rigid == null)
            return;
        _rigid.velocity = Vector3.Zero;
        _rigid.angularVelocity = Vector3.Zero;
    }

    private Vector3 flatTarget(Vector3 point) => new(point.X, transform.position.Y, point.Z);
}
