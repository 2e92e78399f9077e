using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Object = Engine.Scene.Object;

namespace Engine.Tests.Scene;

public class InstantiateTests
{
    [Fact]
    public void Copy_RepointsInternalReferences_SharesExternalOnes_AndCopiesCollections()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var asset = new SharedAsset();
        var template = new GameObject("enemy");
        var gun = new GameObject("gun");
        gun.transform.SetParent(template.transform);
        var brain = template.AddComponent<Brain>();
        var gunPart = gun.AddComponent<Part>();
        brain.Gun = gunPart;
        brain.Self = template;
        brain.Target = outside.transform;
        brain.Asset = asset;
        brain.Parts = new List<Part> { gunPart };
        brain.PartArray = new[] { gunPart };
        brain.Stats = new Stats { Hp = 7, Weak = gunPart };
        brain.Health = 3;
        brain.SetHidden(9);
        brain.Scratch = 5;
        gunPart.Owner = brain;

        var copy = Object.Instantiate(brain);

        Assert.NotSame(brain, copy);
        Assert.Equal("enemy(Clone)", copy.gameObject.name);
        var copiedGun = copy.transform.Find("gun")!.GetComponent<Part>()!;
        Assert.NotSame(gunPart, copiedGun);
        Assert.Same(copiedGun, copy.Gun);
        Assert.Same(copy.gameObject, copy.Self);
        Assert.Same(copy, copiedGun.Owner);
        Assert.Same(outside.transform, copy.Target);
        Assert.Same(asset, copy.Asset);
        Assert.NotSame(brain.Parts, copy.Parts);
        Assert.Same(copiedGun, Assert.Single(copy.Parts!));
        Assert.Same(copiedGun, Assert.Single(copy.PartArray!));
        Assert.NotSame(brain.Stats, copy.Stats);
        Assert.Equal(7, copy.Stats!.Hp);
        Assert.Same(copiedGun, copy.Stats.Weak);
        Assert.Equal(3, copy.Health);
        Assert.Equal(9, copy.Hidden);
        Assert.Equal(0, copy.Scratch); // [NonSerialized]: the copy keeps its own initial value
        Assert.Equal(42, copy.Initialised); // field initialisers of the copy ran
    }

    [Fact]
    public void Copy_WakesAfterTheWholeHierarchyExists_AndOnlyIfActive()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("t");
        var child = new GameObject("c");
        child.transform.SetParent(template.transform);
        template.AddComponent<ChecksChildOnAwake>();
        child.AddComponent<Part>();

        var copy = Object.Instantiate(template);
        Assert.NotNull(copy.GetComponent<ChecksChildOnAwake>()!.SeenInAwake);
        Assert.Same(copy.transform.GetChild(0).GetComponent<Part>(), copy.GetComponent<ChecksChildOnAwake>()!.SeenInAwake);

        template.SetActive(false);
        var inactiveCopy = Object.Instantiate(template);
        Assert.False(inactiveCopy.activeSelf);
        Assert.False(inactiveCopy.GetComponent<ChecksChildOnAwake>()!.Woke);
        inactiveCopy.SetActive(true);
        Assert.True(inactiveCopy.GetComponent<ChecksChildOnAwake>()!.Woke);
    }

    [Fact]
    public void Copy_KeepsEnabledStateLayerAndTag_AndPlacesItAsAsked()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(100f, 0f, 0f);
        var template = new GameObject("t") { layer = 8, tag = "Pad" };
        template.transform.localPosition = new Vector3(1f, 2f, 3f);
        template.AddComponent<Part>().enabled = false;

        var plain = Object.Instantiate(template);
        var underParent = Object.Instantiate(template, parent);
        var placed = Object.Instantiate(template, new Vector3(0f, 5f, 0f), Quat.Euler(0f, 90f, 0f), parent);

        Assert.False(plain.GetComponent<Part>()!.enabled);
        Assert.Equal(8, plain.layer);
        Assert.Equal("Pad", plain.tag);
        Assert.Equal(new Vector3(1f, 2f, 3f), plain.transform.position);
        Assert.Equal(new Vector3(1f, 2f, 3f), underParent.transform.localPosition);
        Assert.Equal(new Vector3(101f, 2f, 3f), underParent.transform.position);
        Assert.Same(parent, placed.transform.parent);
        Assert.True(Vector3.Distance(new Vector3(0f, 5f, 0f), placed.transform.position) < 1e-4f);
    }

    [Fact]
    public void Instantiate_NullOrDestroyed_ThrowsClearly()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("gone");
        Object.DestroyImmediate(go);
        Assert.Throws<ArgumentException>(() => Object.Instantiate<GameObject>(null!));
        var e = Assert.Throws<ArgumentException>(() => Object.Instantiate(go));
        Assert.Contains("null or destroyed", e.Message, StringComparison.Ordinal);
    }

    public sealed class SharedAsset
    {
    }

    [Serializable]
    [SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Scene data as public fields: what Instantiate copies is the subject here.")]
    public sealed class Stats
    {
        public int Hp;
        public Part? Weak;
    }

    [SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Scene data as public fields: what Instantiate copies is the subject here.")]
    public sealed class Brain : MonoBehaviour
    {
        public Part? Gun;
        public GameObject? Self;
        public Transform? Target;
        public SharedAsset? Asset;
        public List<Part>? Parts;
        public Part[]? PartArray;
        public Stats? Stats;
        public int Health;
        public int Initialised = 42;

        [NonSerialized]
        public int Scratch;

        [SerializeField]
        private int _hidden;

        public int Hidden => _hidden;

        public void SetHidden(int value) => _hidden = value;
    }

    [SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Scene data as public fields: what Instantiate copies is the subject here.")]
    public sealed class Part : MonoBehaviour
    {
        public Brain? Owner;
    }

    public sealed class ChecksChildOnAwake : MonoBehaviour
    {
        public Part? SeenInAwake { get; private set; }

        public bool Woke { get; private set; }

        protected override void Awake()
        {
            Woke = true;
            SeenInAwake = transform.childCount > 0 ? transform.GetChild(0).GetComponent<Part>() : null;
        }
    }
}
