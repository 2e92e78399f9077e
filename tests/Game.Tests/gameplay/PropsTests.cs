using System.Numerics;
using System.Text.Json.Nodes;
using CoreFramework;
using Engine.Scene;
using PondHop.Autoplay;
using Object = Engine.Scene.Object;

namespace Game.Tests.gameplay;

/// <summary>The course props on the game scene: where the server's rule puts them, what collecting each does, and how they leave.</summary>
public sealed class PropsTests : GameSceneTest
{
    private AutoPlayer? _player;

    private static levelPropsManager Props => levelPropsManager.Instance!;

    public override void Dispose()
    {
        _player?.Dispose();
        base.Dispose();
    }

    /// <summary>The shipped tables with the placement rule replaced.</summary>
    private void LoadWithRule(int redbag, int gift, int skin)
    {
        var tables = JsonNode.Parse(OfflineConfigTables.DefaultTablesJson())!.AsObject();
        tables["function"] = JsonNode.Parse($"[{{\"redbag_space\":{redbag},\"redbagcoin_times\":{gift},\"animal_space\":{skin}}}]");
        LoadGame(tables.ToJsonString());
    }

    private static void Land(PadControl pad) => _eventManager.postEvent(eventType.iPadLanded, pad);

    /// <summary>Lands on the newest pad and lets the pad it lays rise into place; returns that pad.</summary>
    private PadControl LandOnNewest()
    {
        Land(Course.LastPad!);
        host.Advance(PadCreator.RiseDuration + 0.05);
        return Course.LastPad!;
    }

    private static char KindOf(levelPropsBase? prop) => prop switch
    {
        null => '.',
        lpCoins => 'R',
        lpPadGift => 'G',
        lpAminalSkin => 'S',
        _ => '?',
    };

    private static Vector3 Top(PadControl pad) => pad.transform.position + new Vector3(0f, pad.Height + levelPropsManager.PropLift, 0f);

    private static bool Parked(GameObject? go) =>
        go != null && !go.activeSelf && Vector3.Distance(go.transform.position, _gVariables.POOL_DEACTIVE_POS) < 0.01f;

    // Pads 1 to 21; R red bag, G gift, S skin, . nothing.
    [Theory]
    [InlineData(5, 3, 7, "..G.RGS.GR.G.SR..G.RG")] // 15: red bag, not gift; 21: gift, not skin
    [InlineData(-5, 3, -7, "..G.RGS.GR.G.SR..G.RG")] // a negative spacing counts like its absolute value
    [InlineData(0, 3, 7, "..G..GS.G..G.SG..G..G")] // no red bag ever
    [InlineData(0, 0, 0, ".....................")] // nothing, and no division by zero
    [InlineData(1, 1, 1, "RRRRRRRRRRRRRRRRRRRRR")] // coinciding spacings: the red bag wins
    [InlineData(0, 2, 2, ".G.G.G.G.G.G.G.G.G.G.")] // the gift wins over the skin
    [InlineData(0, 0, 4, "...S...S...S...S...S.")]
    public void Placement_ByPadIndex_PicksRedBagThenGiftThenSkin(int redbag, int gift, int skin, string expected)
    {
        LoadWithRule(redbag, gift, skin);
        ParkAnimal();
        Assert.Null(Course.LastPad!.padProps);
        var seen = new System.Text.StringBuilder();
        for (var i = 1; i <= expected.Length; i++)
        {
            var pad = LandOnNewest();
            Assert.Equal(i, pad.padIndex);
            var prop = pad.padProps;
            seen.Append(KindOf(prop));
            if (prop == null)
                continue;
            Assert.True(prop.gameObject.activeSelf);
            Assert.Equal(Top(pad), prop.transform.position);
            Assert.True(prop.glowEff!.activeSelf);
            Assert.Equal(Top(pad) + prop.glowOffset, prop.glowEff.transform.position);
            if (prop is not lpAminalSkin)
                Assert.False(prop.gainEff!.activeSelf);
            // Placement only: the next landing must not collect it.
            pad.padProps = null;
        }
        Assert.Equal(expected, seen.ToString());
        Assert.DoesNotContain(Errors, e => e.Contains("levelPropsManager"));
    }

    [Fact]
    public void RedBag_Collected_PostsItsTriggerPutsItsGlowAwayAndBursts()
    {
        LoadWithRule(2, 0, 0);
        ParkAnimal();
        var triggers = Listen(eventType.LPCOINST_TRIGGER);
        LandOnNewest();
        var pad = LandOnNewest();
        var bag = Assert.IsType<lpCoins>(pad.padProps);
        Assert.Equal(levelPropsManager.RedbagPlaceholderValue, bag.coinsValue);
        var glow = bag.glowEff!;
        var burst = bag.gainEff!;

        Land(pad);

        Assert.Equal([bag], triggers);
        Assert.Null(pad.padProps);
        Assert.True(Parked(glow));
        Assert.True(burst.activeSelf);
        Assert.Equal(bag.transform.position, burst.transform.position);
        // The red bag screen puts the bag away; without it the bag stays.
        Assert.True(bag.gameObject.activeSelf);
        host.Advance(1.0);
        Assert.False(burst.activeSelf);
    }

    [Fact]
    public void Gift_CollectedWithoutALogin_StaysStandingUntilItsPadGoes()
    {
        LoadWithRule(0, 1, 0);
        ParkAnimal();
        var gifts = Listen(eventType.LPPADGIFT_GET);
        var pad = LandOnNewest();
        var gift = Assert.IsType<lpPadGift>(pad.padProps);
        Assert.Contains(gift.meshTarget!.sharedMaterial, gift.lsmat);

        LandOnNewest();

        Assert.Equal([gift], gifts);
        Assert.True(gift.gameObject.activeSelf);
        Assert.False(gift.glowEff!.activeSelf);
        Assert.Equal(1, Props.giftsFailed);
        // Trimmed with its pad: 20 more pads put pad 1 away.
        for (var i = 0; i < PadCreator.MaxPads; i++)
            LandOnNewest();
        Assert.Equal(-1, pad.padIndex);
        // Every gift out stands over a pad of the course (the pool has handed pad 1's gift out again by now).
        Assert.All(Object.FindObjectsOfType<lpPadGift>(), g => Assert.Contains(Course.Pads, p =>
            MathF.Abs(p.transform.position.X - g.transform.position.X) < 0.01f && MathF.Abs(p.transform.position.Z - g.transform.position.Z) < 0.01f));
    }

    // Pads 1 to 3 are landed on (their gifts collected, paid nothing without a login), pad 4 carries its prop.
    [Theory]
    [InlineData(4, 3, 0, "GR")]
    [InlineData(0, 3, 4, "GS")]
    [InlineData(0, 1, 0, "GGGG")]
    public void Restart_WithPropsOut_ParksThemAndTheStartPadCarriesNone(int redbag, int gift, int skin, string kinds)
    {
        LoadWithRule(redbag, gift, skin);
        ParkAnimal();
        var standing = new List<levelPropsBase>();
        for (var i = 1; i <= 4; i++)
        {
            if (LandOnNewest().padProps is { } prop)
                standing.Add(prop);
        }
        host.RunFrames(1);
        Assert.Equal(kinds, new string(standing.Select(KindOf).ToArray()));
        Assert.All(standing, p => Assert.True(p.gameObject.activeSelf));
        var glow = standing[^1].glowEff!;

        _eventManager.postEvent(eventType.RESTART_GAME);
        host.RunFrames(1);

        Assert.All(standing, p => Assert.True(Parked(p.gameObject), p.name));
        Assert.True(Parked(glow));
        var start = Assert.Single(Course.Pads);
        Assert.Equal(0, start.padIndex);
        Assert.Null(start.padProps);
    }

    [Fact]
    public void SkinProp_Shown_CarriesTheOfferedAnimalOnThePropsLayerOnly()
    {
        LoadWithRule(0, 0, 1);
        ParkAnimal();
        var pad = LandOnNewest();
        var skin = Assert.IsType<lpAminalSkin>(pad.padProps);
        host.RunFrames(1);

        var model = skin.transform.Find(skin.Data!.key)!;
        Assert.Equal(Vector3.Zero, model.localPosition);
        Assert.Equal(skin.skinScale, model.localScale);
        Assert.Equal([typeof(Transform)], model.GetComponents<Component>().Select(c => c.GetType()));
        Assert.Null(skin.GetComponentInChildren<animalControl>(true));
        Assert.All(skin.GetComponentsInChildren<Transform>(true), t => Assert.Equal(skin.gameObject.layer, t.gameObject.layer));
        Assert.NotEmpty(model.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true));
        // The live animal still answers the press area alone.
        Assert.Single(Object.FindObjectsOfType<animalControl>());
    }

    [Fact]
    public void SkinProp_Collected_ChangesTheAnimalForTheRunAndIsDestroyedOncePutAway()
    {
        LoadWithRule(0, 0, 2);
        var changes = Listen(eventType.ANIMAL_CHANGE);
        _player = new AutoPlayer(host);
        for (var jump = 1; jump <= 12; jump++)
        {
            Assert.True(_player.WaitUntilReady());
            var target = Animal.nextPad ?? Animal.LastPad!.NextPad!;
            var offered = (target.padProps as lpAminalSkin)?.Data;
            Assert.Equal(JumpOutcome.Landed, _player.Jump(miss: false));
            host.Advance(0.2);
            if (offered != null)
                Assert.Same(offered, Spawner.currentAnimal);
        }
        Assert.Equal(6, changes.Count(c => c is lpAminalSkin));
        // The put-away props go when the next is made: at most the one on the next pad and the one just taken.
        Assert.True(Object.FindObjectsOfType<lpAminalSkin>(true).Length <= 2, Object.FindObjectsOfType<lpAminalSkin>(true).Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The store keeps the chosen skin: the run's skin is the prop's only.
        Assert.Equal(AnimalCreator.ChickKey, _gameProgress.GetString(AnimalInfo.CurrentAnimalKey, ""));
    }
}
