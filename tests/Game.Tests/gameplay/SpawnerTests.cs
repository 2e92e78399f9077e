using System.Numerics;
using CoreFramework;
using Engine.Scene;
using PondHop.Scenes;

namespace Game.Tests.gameplay;

/// <summary>The animal spawner and its skins on the game scene.</summary>
public class SpawnerTests : GameSceneTest
{
    [Fact]
    public void FirstStart_WithAnEmptyStore_MakesChickCurrent_StoredUnlocked_WithItsProgress()
    {
        var gen = new List<object?>();
        _eventManager.attachEvent(gen, eventType.iAnimalGen, gen.Add);
        LoadGame();

        var chick = Spawner.currentAnimal!;
        Assert.Equal(("Chick", "小鸡", "ai_Chick", "_animal_Chick"), (chick.key, chick.name, chick.iconName, chick.saveTag));
        Assert.True(chick.active && chick.unlocked);
        Assert.Equal("Chick", _gameProgress.GetString("current_animal"));
        Assert.Equal(chick.config!.unlockNum, chick.unlockProgress);
        Assert.Equal(GameScene.Animals.Select(a => a.key), Spawner.Animals.Select(a => a.key));
        Assert.All(Spawner.Animals, a => Assert.NotNull(a.config));
        Assert.Same(Animal, Assert.Single(gen));
        // On the start pad, raised by its height and 0.3, facing +X (the first pad is laid along +X).
        var start = Course.Pads[0];
        Assert.Equal(new Vector3(0f, start.Height + AnimalCreator.SpawnLift, 0f), Animal.transform.position);
        Assert.Equal(90f, Animal.transform.eulerAngles.Y, 3);
    }

    [Fact]
    public void StoredSkin_IsCreated_AndASkinWithoutServerItem_IsLoggedAndKept()
    {
        _gameProgress.SetString("current_animal", "Frog");
        var tables = System.Text.Json.Nodes.JsonNode.Parse(OfflineConfigTables.DefaultTablesJson())!;
        // Two items for Duck: the first serves it, the second serves nothing; Pig has none.
        var animals = tables["animal"]!.AsArray();
        animals.RemoveAt(5);
        animals.Add(System.Text.Json.Nodes.JsonNode.Parse("""{ "name": "Duck", "text": "again", "unlock_type": 1, "unlock_num": 9, "shop": 0 }"""));
        LoadGame(tables.ToJsonString());

        Assert.Equal("Frog", Animal.gameObject.name);
        Assert.Equal(3, Spawner.Animals.Single(a => a.key == "Duck").config!.unlockNum);
        var pig = Spawner.Animals.Single(a => a.key == "Pig");
        Assert.Null(pig.config);
        Assert.False(pig.InShop);
        Assert.Contains("动物皮肤数据缺失小猪", Errors);
    }

    [Fact]
    public void SkinProp_ChangesTheAnimal_AfterATenthOfASecond_OnItsPad_AndPutsThePropAway()
    {
        LoadGame();
        var old = Animal;
        var oldPosition = old.transform.position;
        var gen = Listen(eventType.iAnimalGen);
        var prop = new GameObject("skinProp").AddComponent<lpAminalSkin>();
        prop.Data = Spawner.Animals.Single(a => a.key == "Rabbit");

        prop.onPropsGained();
        host.Advance(0.05);
        Assert.Same(old, Animal);
        host.Advance(0.1);

        Assert.True(old.IsDestroyed);
        Assert.Equal(("Rabbit", "Rabbit"), (Spawner.currentAnimal!.key, Animal.gameObject.name));
        Assert.Same(Animal, Assert.Single(gen));
        Assert.Equal((false, CoreFramework._gVariables.POOL_DEACTIVE_POS), (prop.gameObject.activeSelf, prop.transform.position));
        // The store keeps the chosen skin; a change without a prop goes back to it.
        Assert.Equal("Chick", _gameProgress.GetString("current_animal"));
        Assert.Equal(oldPosition.X, Animal.transform.position.X, 3);

        _eventManager.postEvent(eventType.ANIMAL_CHANGE);
        host.Advance(0.15);
        Assert.Equal("Chick", Animal.gameObject.name);
    }

    [Fact]
    public void SkinPropOfTheCurrentSkin_IsPutAway_WithoutAnExchange()
    {
        LoadGame();
        var old = Animal;
        var gen = Listen(eventType.iAnimalGen);
        var prop = new GameObject("skinProp").AddComponent<lpAminalSkin>();
        prop.Data = Spawner.currentAnimal;

        prop.onPropsGained();
        host.Advance(0.15);

        Assert.Same(old, Animal);
        Assert.Empty(gen);
        Assert.False(prop.gameObject.activeSelf);
    }

    [Fact]
    public void ReviveBeforeAnyLanding_PutsTheAnimalOnTheNewestPad()
    {
        LoadGame();
        ParkAnimal();
        _eventManager.postEvent(eventType.iPadLanded, Course.LastPad!);
        host.Advance(0.5);
        var newest = Course.LastPad!;
        Animal.transform.position = new Vector3(40f, 0.2f, 40f);

        _eventManager.postEvent(eventType.CONTINUE_GAME);

        var p = Animal.transform.position;
        Assert.Equal(newest.transform.position + new Vector3(0f, newest.Height + AnimalCreator.SpawnLift, 0f), p);
    }

    [Fact]
    public void CentreLanding_ShowsTheBurstAboveTheAnimal()
    {
        LoadGame();
        var pool = Spawner.doubelPool!;
        Animal.transform.position = new Vector3(1f, 2f, 3f);

        _eventManager.postEvent(eventType.SCORE_UPDATE, false);
        Assert.DoesNotContain(pool.lsdata, e => e.activeSelf);
        _eventManager.postEvent(eventType.SCORE_UPDATE, true);

        var burst = Assert.Single(pool.lsdata, e => e.activeSelf);
        Assert.Equal(new Vector3(1f, 2.2f, 3f), burst.transform.position);
    }

    [Fact]
    public void Trail_FollowsItsTarget_AndHidesItself1point5sAfterItStops()
    {
        LoadGame();
        var target = new GameObject("target").transform;
        var trail = new GameObject("trail").AddComponent<animalTrail>();
        trail.target = target;
        trail.gameObject.SetActive(false);

        target.position = new Vector3(3f, 1f, 0f);
        trail.StartFollow();
        Assert.Equal((true, target.position), (trail.gameObject.activeSelf, trail.transform.position));
        target.position = new Vector3(6f, 1f, 0f);
        host.Advance(0.5);
        Assert.Equal(6f, trail.transform.position.X, 2);

        trail.StopFollow();
        host.Advance(1.4);
        Assert.True(trail.gameObject.activeSelf);
        host.Advance(0.15);
        Assert.False(trail.gameObject.activeSelf);
    }
}
