using CoreFramework;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using PondHop.Scenes;
using PondHop.Scenes.Art;
using PondHop.Tests.Shared;

namespace Game.Tests.art;

public sealed class AnimalIconFilesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondhop-iconfiles-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();

    public AnimalIconFilesTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void AddTo_IconFilesNamedForSkins_AreRegisteredUnderTheirIconNames()
    {
        WriteIcon("ai_Frog.png", new Color(0f, 1f, 0f, 1f));
        WriteIcon("ai_Chick.png", new Color(1f, 1f, 0f, 0.5f));
        WriteIcon("other.png", Color.red);
        File.WriteAllText(Path.Combine(_dir, "ai_Broken.png"), "not a picture");
        var sprites = new SpriteSerialize();

        Assert.Equal(2, AnimalIconFiles.AddTo(sprites, _dir));
        sprites.InitDictionary();

        Assert.Equal(["ai_Chick", "ai_Frog"], sprites.lsSpriteName);
        var chick = sprites.Get("ai_Chick")!;
        Assert.Equal("ai_Chick", chick.name);
        Assert.Equal(new Color(1f, 1f, 0f, 0.5f).ToRgba32(), chick.texture.GetPixel(1, 1).ToRgba32());
        Assert.Null(sprites.Get("other"));
        Assert.Contains(_log.Of(LogType.Warning), text => text.Contains("ai_Broken.png"));
    }

    [Fact]
    public void AddTo_MissingFolder_AddsNothing()
    {
        var sprites = new SpriteSerialize();

        Assert.Equal(0, AnimalIconFiles.AddTo(sprites, Path.Combine(_dir, "absent")));
        Assert.Empty(sprites.lsSprite);
    }

    [Fact]
    public void ShippedIcons_EveryAnimalTemplate_HasACutOutIcon()
    {
        var sprites = new SpriteSerialize();
        AnimalIconFiles.AddTo(sprites);
        sprites.InitDictionary();

        foreach (var (key, _) in GameScene.Animals)
        {
            var icon = sprites.Get(AnimalIconFiles.Prefix + key);
            Assert.True(icon != null, $"no icon for {key}: run PondHop --generate-icons src/Game/assets/icons");
            Assert.Equal((512, 512), (icon.texture.width, icon.texture.height));
            Assert.Equal(0, icon.texture.GetPixel(0, 0).a);
            Assert.Equal(1f, icon.texture.GetPixel(256, 200).a);
        }
    }

    [Fact]
    public void Prepared_ShippedIcons_AreWhatAFreshReadGives_AndOnlyTheNextFillTakesThem()
    {
        AnimalIconFiles.Prepare();
        var prepared = new SpriteSerialize();
        var count = AnimalIconFiles.AddTo(prepared);
        var fresh = new SpriteSerialize();
        var again = new SpriteSerialize();

        Assert.Equal(count, AnimalIconFiles.AddTo(fresh));
        AnimalIconFiles.AddTo(again);

        Assert.True(count > 0);
        Assert.Equal(fresh.lsSpriteName, prepared.lsSpriteName);
        for (var i = 0; i < count; i++)
        {
            var (a, b) = (prepared.lsSprite[i].texture, fresh.lsSprite[i].texture);
            Assert.Equal((b.name, b.width, b.height), (a.name, a.width, a.height));
            Assert.True(a.GetRawTextureData().SequenceEqual(b.GetRawTextureData()), a.name);
            // Later fills read afresh: no texture is shared between them.
            Assert.NotSame(fresh.lsSprite[i].texture, again.lsSprite[i].texture);
            Assert.NotSame(a, b);
        }
    }

    private void WriteIcon(string name, Color colour)
    {
        var t = new Texture2D(4, 4);
        t.SetPixels(Enumerable.Repeat(colour, 16).ToArray());
        File.WriteAllBytes(Path.Combine(_dir, name), t.EncodeToPNG());
    }
}
