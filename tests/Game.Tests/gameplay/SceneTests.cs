using System.Numerics;
using System.Text.Json.Nodes;
using CoreFramework;
using Engine.Physics;
using Engine.Scene;
using PondHop.Autoplay;
using PondHop.Gameplay;
using PondHop.Scenes;

namespace Game.Tests.gameplay;

/// <summary>What the game scene is made of, and the tables it reads.</summary>
public class SceneTests : GameSceneTest
{
    [Fact]
    public void ShippedTables_AreTheReferenceServersDefaults()
    {
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "PondHop.slnx")))
            repo = repo.Parent;
        Assert.NotNull(repo);
        var server = JsonNode.Parse(File.ReadAllText(Path.Combine(repo.FullName, "src", "GameServer", "Tables", "tables.json")));

        Assert.True(JsonNode.DeepEquals(server, JsonNode.Parse(OfflineConfigTables.DefaultTablesJson())));
        Assert.Equal(9, OfflineConfigTables.RegisterDefaults());
    }

    [Fact]
    public void Scene_HasItsSingletons_Templates_Bounds_Camera_AndPreview()
    {
        LoadGame();

        Assert.All(new object?[] { SceneMoldPool.Instance, difficultSet.Instance, PadCreator.Instance, AnimalCreator.Instance,
            ScoreManager.Instance, SoundContainer.Instance, SpriteContainer.Instance, UIFramework.uiInputPanel.Instance }, Assert.NotNull);
        Assert.Same(PadCreator.Instance!.gameObject, AnimalCreator.Instance!.gameObject);

        Assert.True(Course.padTemplates.Count >= 3);
        foreach (var pad in Course.padTemplates)
        {
            Assert.Equal(Vector3.One, pad.transform.localScale);
            Assert.NotNull(pad.GetComponent<PadControl>());
            Assert.NotNull(pad.GetComponent<shadowPad>());
            Assert.False(pad.GetComponent<BoxCollider>()!.isTrigger);
            var volume = pad.GetComponentInChildren<attachedCollision>(true)!;
            Assert.Same(pad.transform, volume.transform.parent);
            Assert.True(volume.GetComponent<BoxCollider>()!.isTrigger);
        }

        var keys = Spawner.animalTemplates.Select(a => a.gameObject.name).ToList();
        Assert.Contains("Chick", keys);
        Assert.True(keys.Count >= 6);
        foreach (var animal in Spawner.animalTemplates)
        {
            Assert.NotNull(animal.forceDirTans);
            Assert.NotNull(animal.GetComponentInChildren<animalRotTag>(true));
            Assert.Equal(1f, animal.GetComponent<Rigidbody>()!.mass);
            Assert.NotNull(animal.GetComponent<SimpleBuoyancy>());
        }
        foreach (var effect in new[] { Spawner.doubleEffect, Spawner.changeEffect, Spawner.fallinWaterEffect })
            Assert.NotNull(effect!.GetComponent<ObjectAutoRealse>());

        var borders = Engine.Scene.Object.FindObjectsOfType<BoxCollider>().Where(c => c.gameObject.layer == _gVariables.LAYER_BORDER).ToList();
        Assert.Equal(2, borders.Count);
        var water = Engine.Scene.Object.FindObjectOfType<SimpleWaterBody>()!;
        Assert.Equal(_gVariables.LAYER_WATER, water.gameObject.layer);
        Assert.Contains(Engine.Scene.Object.FindObjectsOfType<BoxCollider>(), c => c.gameObject.layer == _gVariables.LAYER_GROUND && !c.isTrigger);

        var camera = Engine.Scene.Object.FindObjectOfType<cameraMove>()!;
        Assert.Equal(0f, Vector3.Distance(camera.dirRef!.forward, CourseBounds.MainDirection), 4);
        Assert.NotNull(Engine.Scene.Object.FindObjectOfType<PhysicsTrackPrediction>());

        // Every sound the game plays is registered.
        foreach (var (name, _) in GameSounds.Effects)
            Assert.NotNull(SoundContainer.GetAudioClip(name));
        Assert.Empty(Errors);
    }

    [Fact]
    public void AMissedJump_TouchesSolidGround_AndFailsOnceAtRest_Within5Seconds()
    {
        LoadGame();
        using var player = new AutoPlayer(host);
        var fell = Listen(eventType.FALL_IN_WATER);
        var failed = Listen(eventType.GAME_FAILED);

        Assert.Equal(JumpOutcome.Failed, player.Jump(miss: true));

        Assert.Single(failed);
        Assert.NotEmpty(fell);
        Assert.InRange(player.Summary.FailWaitSecondsMax, 0.1, 5.0);
    }
}
