using CoreFramework;
using Engine.Hosting;
using Engine.Scene;
using Object = Engine.Scene.Object;

namespace Game.Tests.core;

public sealed class SingletonTests : CoreSceneTest
{
    public class persistentManager : Singleton<persistentManager>
    {
        protected override void Awake() => SetAsPersistant();

        public static void Forget() => _instance = null;
    }

    public class lookedUpManager : Singleton<lookedUpManager>
    {
        public static void Forget() => _instance = null;
    }

    /// <summary>Asks for the manager from its own Awake, before the manager's Awake may have run.</summary>
    public class earlyCaller : MonoBehaviour
    {
        public persistentManager? seen { get; private set; }

        protected override void Awake() => seen = persistentManager.Instance;
    }

    public class sceneThing : SingletonComp<sceneThing>
    {
        public static void Forget() => _instance = null;
    }

    public SingletonTests()
    {
        persistentManager.Forget();
        lookedUpManager.Forget();
        sceneThing.Forget();
        SingletonSpwaner.ResetSpawnDone();
    }

    public override void Dispose()
    {
        SingletonSpwaner.ResetSpawnDone();
        base.Dispose();
    }

    [Fact]
    public void Instance_NoneInTheScene_LogsOnEveryLookupAndGivesNull()
    {
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        inactive.AddComponent<lookedUpManager>();

        Assert.Null(lookedUpManager.Instance);
        Assert.Null(lookedUpManager.Instance);

        var expected = "An instance of " + typeof(lookedUpManager).FullName + " is needed in the scene, but there is none.";
        Assert.Equal([expected, expected], logged);
        Assert.False(lookedUpManager.IsInstantiated());
    }

    [Fact]
    public void Instance_Unregistered_FindsTheActiveObjectInTheSceneAndKeepsIt()
    {
        Assert.False(lookedUpManager.IsInstantiated());
        var manager = new GameObject("manager").AddComponent<lookedUpManager>();

        Assert.Same(manager, lookedUpManager.Instance);
        Assert.True(lookedUpManager.IsInstantiated());

        Object.DestroyImmediate(manager.gameObject);
        Assert.False(lookedUpManager.IsInstantiated());
        Assert.Null(lookedUpManager.Instance);
    }

    [Fact]
    public void SetAsPersistant_LaterCopyReplacesTheEarlierAtOnce_AndSurvivesSceneLoads()
    {
        SceneManager.RegisterScene("next", s => _ = new GameObject("next-thing"));
        var first = new GameObject("first").AddComponent<persistentManager>();
        var second = new GameObject("second").AddComponent<persistentManager>();
        var ordinary = new GameObject("ordinary");

        Assert.True(first.gameObject == null);
        Assert.Same(second, persistentManager.Instance);

        SceneManager.LoadScene("next");
        host.RunFrames(2);

        Assert.True(ordinary == null);
        Assert.True(second != null);
        Assert.Same(second, persistentManager.Instance);
        Assert.Empty(logged);
    }

    [Fact]
    public void SetAsPersistant_AfterALookupRegisteredTheSameObject_KeepsIt()
    {
        // The caller's Awake runs first and finds the manager, whose own Awake has not run yet.
        var services = new GameObject("services");
        services.SetActive(false);
        services.AddComponent<earlyCaller>();
        services.AddComponent<persistentManager>();

        services.SetActive(true);

        var manager = services.GetComponent<persistentManager>();
        Assert.True(manager != null);
        Assert.Same(manager, services.GetComponent<earlyCaller>()!.seen);
        Assert.Same(manager, persistentManager.Instance);
    }

    [Fact]
    public void SingletonComp_NewestRegisters_AndDestroyingEitherClearsIt()
    {
        var first = new GameObject("a").AddComponent<sceneThing>();
        Assert.Same(first, sceneThing.Instance);

        var second = new GameObject("b").AddComponent<sceneThing>();
        Assert.Same(second, sceneThing.Instance);

        Object.Destroy(first.gameObject);
        host.RunFrames(1);
        Assert.Null(sceneThing.Instance);
    }

    [Fact]
    public void SingletonComp_CreatedInactive_RegistersWhenFirstActivated()
    {
        var go = new GameObject("later");
        go.SetActive(false);
        var thing = go.AddComponent<sceneThing>();
        Assert.Null(sceneThing.Instance);

        go.SetActive(true);
        Assert.Same(thing, sceneThing.Instance);
    }

    private static GameObject Template(string name, bool withManager = false)
    {
        var template = new GameObject(name);
        template.SetActive(false);
        if (withManager)
            template.AddComponent<persistentManager>();
        return template;
    }

    private static SingletonSpwaner Spawn(params GameObject[] templates)
    {
        var go = new GameObject("spawner");
        go.SetActive(false);
        var spawner = go.AddComponent<SingletonSpwaner>();
        spawner.m_commonSingletons.AddRange(templates);
        go.SetActive(true);
        return spawner;
    }

    [Fact]
    public void SingletonSpwaner_CopiesEachTemplateUnderItsOwnName_AndSetsTheFrameRate()
    {
        Application.targetFrameRate = -1;

        Spawn(Template("SoundManager", withManager: true), Template("uiManager"));

        Assert.True(SingletonSpwaner.SpawnDone);
        Assert.Equal(60, Application.targetFrameRate);
        var sound = GameObject.Find("SoundManager");
        Assert.NotNull(sound);
        Assert.NotNull(GameObject.Find("uiManager"));
        Assert.Same(sound.GetComponent<persistentManager>(), persistentManager.Instance);
    }

    [Fact]
    public void SingletonSpwaner_NameAlreadyInTheScene_IsSkippedWithALine_AndTheRestStillSpawn()
    {
        var existing = new GameObject("ChannelManager");

        Spawn(Template("ChannelManager"), Template("ServerCommuManager"));

        Assert.Equal(["Singleton already instantiated: ChannelManager"], logged);
        Assert.Same(existing, GameObject.Find("ChannelManager"));
        Assert.NotNull(GameObject.Find("ServerCommuManager"));
        Assert.True(SingletonSpwaner.SpawnDone);
    }

    [Fact]
    public void SingletonSpwaner_SecondRun_CreatesNothingAndLeavesTheFrameRate()
    {
        Spawn(Template("uiManager"));
        Application.targetFrameRate = 30;

        Spawn(Template("_gameProgress"));

        Assert.Null(GameObject.Find("_gameProgress"));
        Assert.Equal(30, Application.targetFrameRate);
    }

    [Fact]
    public void SingletonSpwaner_MissingTemplate_IsSkippedWithALine()
    {
        Spawn(null!, Template("uiManager"));

        Assert.Equal(["Singleton template is missing"], logged);
        Assert.NotNull(GameObject.Find("uiManager"));
    }
}
