namespace Engine.Scene;

internal sealed partial class SceneRuntime
{
    private readonly BehaviourList _enabled = new(BehaviourList.Kind.Enabled);
    private readonly BehaviourList _update = new(BehaviourList.Kind.Update);
    private readonly BehaviourList _fixedUpdate = new(BehaviourList.Kind.FixedUpdate);
    private readonly BehaviourList _lateUpdate = new(BehaviourList.Kind.LateUpdate);
    private readonly List<MonoBehaviour> _pendingStart = new(64);

    /// <summary>Active-and-enabled behaviours, for messages such as OnApplicationPause.</summary>
    internal BehaviourList EnabledBehaviours => _enabled;

    private void BehaviourEnabled(MonoBehaviour mb)
    {
        _enabled.Add(mb);
        if (mb.Started)
        {
            AddToFrameLists(mb);
        }
        else if (!mb.InPendingStart)
        {
            mb.InPendingStart = true;
            _pendingStart.Add(mb);
        }
    }

    private void BehaviourDisabled(MonoBehaviour mb)
    {
        _enabled.Remove(mb);
        _update.Remove(mb);
        _fixedUpdate.Remove(mb);
        _lateUpdate.Remove(mb);
    }

    private void AddToFrameLists(MonoBehaviour mb)
    {
        var info = mb.TypeInfo;
        if (info.HasUpdate)
            _update.Add(mb);
        if (info.HasFixedUpdate)
            _fixedUpdate.Add(mb);
        if (info.HasLateUpdate)
            _lateUpdate.Add(mb);
    }

    /// <summary>
    /// Runs Start for behaviours enabled since the last call that are still active and enabled. Behaviours
    /// enabled by a Start start in the same pass.
    /// </summary>
    public void RunPendingStarts()
    {
        if (_pendingStart.Count == 0)
            return;
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var mb = _pendingStart[i];
            mb.InPendingStart = false;
            if (mb.Started || !mb.EnabledCalled || mb.IsDestroyed)
                continue;
            mb.Started = true;
            try
            {
                mb.CallStart();
            }
            catch (Exception e)
            {
                Report(e);
            }
            if (mb.EnabledCalled && !mb.IsDestroyed)
                AddToFrameLists(mb);
        }
        _pendingStart.Clear();
    }

    public void RunFixedUpdate() => Run(_fixedUpdate, default(FixedUpdateCall));

    public void RunUpdate() => Run(_update, default(UpdateCall));

    public void RunLateUpdate() => Run(_lateUpdate, default(LateUpdateCall));

    /// <summary>Sends a message to every active and enabled behaviour (those enabled meanwhile wait a round).</summary>
    public void Broadcast(Action<MonoBehaviour> message) => Run(_enabled, new MessageCall(message));

    // One walk for every message: a behaviour removed meanwhile leaves a hole, one added meanwhile waits for the next
    // walk, and one that throws is reported without stopping the rest. The call is a struct type argument so that
    // each message gets its own compiled loop with the call inlined, as fast as the loops written out one by one.
    private void Run<TCall>(BehaviourList list, TCall call)
        where TCall : struct, IBehaviourCall
    {
        list.BeginIterate();
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null)
                continue;
            try
            {
                call.Invoke(b);
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
        list.EndIterate();
    }

    private interface IBehaviourCall
    {
        void Invoke(MonoBehaviour behaviour);
    }

    private readonly struct FixedUpdateCall : IBehaviourCall
    {
        public void Invoke(MonoBehaviour behaviour) => behaviour.CallFixedUpdate();
    }

    private readonly struct UpdateCall : IBehaviourCall
    {
        public void Invoke(MonoBehaviour behaviour) => behaviour.CallUpdate();
    }

    private readonly struct LateUpdateCall : IBehaviourCall
    {
        public void Invoke(MonoBehaviour behaviour) => behaviour.CallLateUpdate();
    }

    private readonly struct MessageCall(Action<MonoBehaviour> message) : IBehaviourCall
    {
        public void Invoke(MonoBehaviour behaviour) => message(behaviour);
    }
}
