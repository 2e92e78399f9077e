/*
 * Loads the game scene and looks pictures up by name in its sprite container: names carried by the
 * skins and the turntable prizes must give a picture of that same name, while unknown, empty and
 * null names must give the shared fallback.
 */
using CoreFramework;
using Game.Tests.gameplay;
using SubSystem.Network;

namespace Game.Tests.scenes;

/// <summary>The game scene's sprite registry: the pictures the screens look up by the names the skins and the server's tables give.</summary>
public sealed class SceneSpritesTests : GameSceneTest
{
    [Fact]
    public void EverySkinsIcon_AndEveryPrizeIconOfTheShippedTable_IsAPictureOfItsOwn()
    {
        LoadGame();
        Assert.NotEmpty(Spawner.Animals);
        foreach (var skin in Spawner.Animals)
            Assert.True(SpriteContainer.GetSprite(skin.iconName) is { } icon && icon.name == skin.iconName, skin.iconName);
        var prizes = netConfigBase.getConfig<ncTurntableCfg>()!.Items;
        Assert.NotEmpty(prizes);
        foreach (var prize in prizes)
            Assert.True(SpriteContainer.GetSprite(prize.icon) is { } icon && icon.name == prize.icon, prize.icon);
    }

    [Theory]
    [InlineData("tt_not_shipped")]
    [InlineData("")]
    [InlineData(null)]
    public void ANameTheRegistryLacks_GetsTheFallbackPicture_AndOneWarning(string? name)
    {
        LoadGame();
        var fallback = SpriteContainer.Instance!.fallback;
        Assert.NotNull(fallback);
        Assert.Same(fallback, SpriteContainer.GetSpriteOrFallback(name));
        // The second request with the same name must not log again, which the single warning below
        // proves.
        Assert.Same(fallback, SpriteContainer.GetSpriteOrFallback(name));
        Assert.Single(logged, l => l.type == Engine.LogType.Warning && l.text.Contains("showing the fallback", StringComparison.Ordinal));
        // A known name rules out a lookup that hands out the fallback for everything.
        Assert.NotSame(fallback, SpriteContainer.GetSpriteOrFallback("ai_Chick"));
    }
}
