using System.Numerics;
using CoreFramework;
using Engine.Scene;
using Engine.Timing;
using Object = Engine.Scene.Object;

namespace Game.Tests.core;

public sealed class TimedReleaseTests : CoreSceneTest
{
    private readonly GameObject _mold;

    public TimedReleaseTests()
    {
        _mold = new GameObject("eff");
        _mold.transform.localScale = new Vector3(2, 2, 2);
        _mold.SetActive(false);
    }

    public override void Dispose()
    {
        Time.timeScale = 1f;
        base.Dispose();
    }

    private PoolControlEntity MakeEntity(float autoRelease = -1f, bool track = true)
    {
        var entity = new PoolControlEntity { _key = "effects", _goMold = _mold, _poolSize = 3, _willTrack = track, _autoReleaseTimer = autoRelease };
        entity.InitData();
        return entity;
    }

    [Fact]
    public void ObjectAutoRealse_DefaultDelay_ParksTheObjectATenthOfASecondAfterEachActivation()
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        go.AddComponent<ObjectAutoRealse>();

        for (var round = 0; round < 2; round++)
        {
            go.transform.position = new Vector3(1, 1, 1);
            go.SetActive(true);
            var activatedAt = Time.time;

            host.Advance(0.08);
            Assert.True(go.activeSelf);
            Assert.True(host.RunUntil(() => !go.activeSelf, 10));

            Assert.InRange(Time.time - activatedAt, 0.1f - 1e-4f, 0.1f + 1f / 60f + 1e-4f);
            Assert.Equal(_gVariables.POOL_DEACTIVE_POS, go.transform.position);
        }
    }

    [Fact]
    public void ObjectAutoRealse_ActivatingAndParkingAPooledEffect_AllocatesNothing()
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        go.AddComponent<ObjectAutoRealse>().DespawnDelay = 0.05f;
        void Round()
        {
            go.SetActive(true);
            host.RunUntil(() => !go.activeSelf, 30);
        }
        for (var i = 0; i < 3; i++)
            Round();

        var before = GC.GetAllocatedBytesForCurrentThread();
        go.SetActive(true);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(host.RunUntil(() => !go.activeSelf, 30));
    }

    [Fact]
    public void ObjectAutoRealse_WhileTimeScaleIsZero_StaysActive()
    {
        var go = new GameObject("fx");
        go.AddComponent<ObjectAutoRealse>();

        Time.timeScale = 0f;
        host.RunFrames(120);
        Assert.True(go.activeSelf);

        Time.timeScale = 1f;
        Assert.True(host.RunUntil(() => !go.activeSelf, 10));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ObjectAutoRealse_NoPositiveDelay_ParksAfterOneFrame(float delay)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        go.AddComponent<ObjectAutoRealse>().DespawnDelay = delay;
        go.SetActive(true);

        host.RunFrames(1);

        Assert.False(go.activeSelf);
        Assert.Equal(_gVariables.POOL_DEACTIVE_POS, go.transform.position);
    }

    [Fact]
    public void InitData_MakesARootNamedByTheKey_AndTracksEveryInstance()
    {
        var entity = MakeEntity(autoRelease: 0.5f);

        Assert.Equal(36, entity._guid.Length);
        Assert.True(Guid.TryParseExact(entity._guid, "D", out _));
        Assert.Equal("effects", entity._poolRoot!.name);
        Assert.Null(entity._poolRoot.parent);
        Assert.Same(entity.GetSpwanPool(), ObjectPoolManager.GetSpwanPool(entity._guid));
        Assert.Equal(entity._guid, entity.GetSpwanPool()!.parent!.name);
        Assert.Same(entity._poolRoot, entity.GetSpwanPool()!.parent!.parent);
        Assert.All(entity.GetSpwanPool()!.m_aoarray!, g =>
        {
            var track = g!.GetComponent<ObjectPoolTrack>()!;
            Assert.Same(entity, track.Controller);
            Assert.Equal(0.5f, track.AutoRealseTime);
        });
    }

    [Fact]
    public void getIdleObject_WithATime_ReleasesUnderTheRootAfterThatMuchGameTime()
    {
        var entity = MakeEntity();

        var instance = entity.getIdleObject(0.5f)!;
        instance.transform.localScale = new Vector3(5, 5, 5);
        Assert.True(instance.activeSelf);

        host.Advance(0.45);
        Assert.True(instance.activeSelf);
        Assert.True(host.RunUntil(() => !instance.activeSelf, 10));

        Assert.Same(entity._poolRoot, instance.transform.parent);
        Assert.Equal(Vector3.Zero, instance.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), instance.transform.localScale);
        Assert.True(instance.GetComponent<ObjectPoolTrack>()!.bDelayReleased);
        Assert.Contains(instance, entity.GetSpwanPool()!.m_aoarray!);
    }

    [Fact]
    public void getIdleObject_PoolWithItsOwnTimer_TheOwnTimerWinsAndNoSecondTimerStarts()
    {
        var entity = MakeEntity(autoRelease: 3f);

        var instance = entity.getIdleObject(0.3f)!;

        host.Advance(2.5);
        Assert.True(instance.activeSelf);
        Assert.True(host.RunUntil(() => !instance.activeSelf, 60));
    }

    [Fact]
    public void getIdleObject_PoolTimerOfZero_NeverReleases()
    {
        var entity = MakeEntity(autoRelease: 0f);

        var instance = entity.getIdleObject(0.3f)!;
        host.Advance(2);

        Assert.True(instance.activeSelf);
    }

    [Fact]
    public void getIdleObject_UntrackedPool_IsNotReleasedByTime()
    {
        var entity = MakeEntity(track: false);

        var instance = entity.getIdleObject(0.3f)!;
        host.Advance(1);

        Assert.True(instance.activeSelf);
        Assert.Null(instance.GetComponent<ObjectPoolTrack>());
    }

    [Fact]
    public void TimedRelease_WhileTimeScaleIsZero_Waits()
    {
        var entity = MakeEntity(autoRelease: 0.2f);
        var instance = entity.getIdleObject(-1f)!;

        Time.timeScale = 0f;
        host.RunFrames(120);
        Assert.True(instance.activeSelf);

        Time.timeScale = 1f;
        Assert.True(host.RunUntil(() => !instance.activeSelf, 20));
    }

    [Fact]
    public void DeactivatedByHand_IsReleasedUnderTheRoot_AndHandedOutAgain()
    {
        var entity = MakeEntity();
        var taken = new[] { entity.getIdleObject(-1f)!, entity.getIdleObject(-1f)!, entity.getIdleObject(-1f)! };
        var first = taken[0];

        first.SetActive(false);

        Assert.Same(entity._poolRoot, first.transform.parent);
        Assert.False(first.GetComponent<ObjectPoolTrack>()!.bDelayReleased);
        Assert.Same(first, entity.getIdleObject(-1f));
        Assert.Equal(3, entity.GetSpwanPool()!.m_iCacheSize);
    }

    [Fact]
    public void Clear_DestroysTheRootAtOnce_AndForgetsThePool()
    {
        var entity = MakeEntity(autoRelease: 0.2f);
        var root = entity._poolRoot!;
        var guid = entity._guid;
        var instance = entity.getIdleObject(-1f)!;

        entity.Clear();

        Assert.True(root == null);
        Assert.True(instance == null);
        Assert.Null(ObjectPoolManager.GetSpwanPool(guid));
        host.RunFrames(30);
        Assert.Empty(logged);
    }

    [Fact]
    public void DactiveAllObjects_PutsEveryInstanceInUseAway()
    {
        var entity = MakeEntity();
        var a = entity.getIdleObject(-1f)!;
        var b = entity.getIdleObject(-1f)!;

        entity.DactiveAllObjects();

        Assert.False(a.activeSelf);
        Assert.False(b.activeSelf);
        Assert.Same(entity._poolRoot, a.transform.parent);
        Object.DestroyImmediate(entity._poolRoot!.gameObject);
    }
}
