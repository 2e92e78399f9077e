using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Object = Engine.Scene.Object;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void BodyFallingThroughTrigger_EntersStaysAndExits_OnBothSidesAndTheBodyObject_EvenToDisabledBehaviours()
    {
        using var scene = new PhysicsScene();
        GameObject water = PhysicsScene.Box("water", new Vector3(0, 0, 0), new Vector3(10, 1, 10), trigger: true);
        scene.Record(water, enabled: false);
        var animal = new GameObject("animal");
        animal.transform.position = new Vector3(0, 3, 0);
        animal.AddComponent<Rigidbody>();
        GameObject feet = PhysicsScene.Box("feet", new Vector3(0, 3, 0), new Vector3(0.5f));
        feet.transform.SetParent(animal.transform);
        scene.Record(animal);
        scene.Record(feet, enabled: false);

        scene.Steps(120);

        Assert.Equal(
            [
                "water:enter:feet", "feet:enter:water", "animal:enter:water",
                "water:exit:feet", "feet:exit:water", "animal:exit:water",
            ],
            scene.Changes());
        Assert.Contains("animal:stay:water", scene.Log);
        Assert.Equal(scene.Log.Count(l => l == "feet:stay:water"), scene.Log.Count(l => l == "water:stay:feet"));
        Assert.True(animal.transform.position.Y < -1f, "the trigger stopped the body");
        Assert.Same(animal.GetComponent<Rigidbody>(), feet.GetComponent<BoxCollider>()!.attachedRigidbody);
    }

    public static TheoryData<string> WaysOut =>
    [
        "deactivate trigger", "deactivate body", "destroy trigger", "destroy body", "disable trigger collider",
        "disable body collider", "move trigger away", "move body away", "destroy trigger collider at once",
    ];

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void LeavingATrigger_AnyWay_ReportsOneExitToWhoIsStillThere(string way)
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        GameObject pad = PhysicsScene.Box("pad", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        Rigidbody animal = PhysicsScene.DynamicBox("animal", new Vector3(0, 0.25f, 0), 0.5f);
        scene.Record(pad);
        scene.Record(animal.gameObject);
        scene.Steps(10);
        Assert.Equal(["pad:enter:animal", "animal:enter:pad", "animal:collision:ground"], scene.Changes());
        scene.Log.Clear();

        bool padGone = false, animalGone = false;
        switch (way)
        {
            case "deactivate trigger": pad.SetActive(false); padGone = true; break;
            case "deactivate body": animal.gameObject.SetActive(false); animalGone = true; break;
            case "destroy trigger": Object.Destroy(pad); padGone = true; break;
            case "destroy body": Object.Destroy(animal.gameObject); animalGone = true; break;
            case "disable trigger collider": pad.GetComponent<BoxCollider>()!.enabled = false; break;
            case "disable body collider": animal.GetComponent<BoxCollider>()!.enabled = false; break;
            case "move trigger away": pad.transform.position = new Vector3(0, -2000, -2000); break;
            case "move body away": animal.transform.position = new Vector3(50, 0.5f, 0); break;
            case "destroy trigger collider at once": Object.DestroyImmediate(pad.GetComponent<BoxCollider>()); break;
        }

        scene.Steps(10);

        // Destroy waits for the end of the frame: the step before it still reports stays.
        var expected = new List<string>();
        if (!padGone) expected.Add("pad:exit:animal");
        if (!animalGone) expected.Add("animal:exit:pad");
        Assert.Equal(expected, scene.Changes());
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, new string[0])]
    [InlineData(CollisionDetectionMode.Continuous, new[] { "gate:enter:bullet", "gate:exit:bullet" })]
    public void FastBodyThroughThinTrigger_EntersOnlyWithContinuousDetection(CollisionDetectionMode mode, string[] expected)
    {
        using var scene = new PhysicsScene();
        GameObject gate = PhysicsScene.Box("gate", new Vector3(0, 10, 0), new Vector3(0.2f, 4, 4), trigger: true);
        scene.Record(gate);
        Rigidbody bullet = PhysicsScene.DynamicBox("bullet", new Vector3(-3.1f, 10, 0), 0.2f);
        bullet.useGravity = false;
        bullet.collisionDetectionMode = mode;
        bullet.velocity = new Vector3(60, 0, 0);

        scene.Steps(10);

        Assert.Equal(expected, scene.Changes());
        Assert.True(bullet.transform.position.X > 5f);
    }

    [Fact]
    public void RestingInsideTrigger_StaysWhileAwake_ThenGoesQuietAsleep_WithoutExit()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        GameObject pad = PhysicsScene.Box("pad", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        Rigidbody animal = PhysicsScene.DynamicBox("animal", new Vector3(0, 0.5f, 0), 0.5f);
        scene.Record(pad);

        Assert.True(scene.Host.RunUntil(animal.IsSleeping, 300));
        scene.Log.Clear();
        scene.Steps(50);
        Assert.Empty(scene.Log);

        animal.WakeUp();
        scene.Steps(2);
        Assert.Equal(["pad:stay:animal", "pad:stay:animal"], scene.Log);
    }

    [Fact]
    public void TriggerMovedOntoAnAwakeBody_Enters_AndReactivatedPooledTriggerEntersAgain()
    {
        using var scene = new PhysicsScene();
        Rigidbody animal = PhysicsScene.DynamicBox("animal", new Vector3(0, 0, 0), 0.5f);
        animal.useGravity = false;
        animal.AddTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange); // keeps it awake
        animal.angularDrag = 0f;
        GameObject pad = PhysicsScene.Box("pad", new Vector3(0, -2000, -2000), new Vector3(2, 1, 2), trigger: true);
        scene.Record(pad);
        scene.Steps(2);

        pad.transform.position = Vector3.Zero;
        scene.Steps(2);
        pad.SetActive(false);
        pad.transform.position = new Vector3(0, -2000, -2000);
        scene.Steps(2);
        pad.transform.position = Vector3.Zero;
        pad.SetActive(true);
        scene.Steps(2);

        Assert.Equal(["pad:enter:animal", "pad:enter:animal"], scene.Changes());
    }

    [Fact]
    public void CallbackThatDestroysAndDeactivates_DoesNotBreakTheStep_AndLaterMessagesSkipTheInactive()
    {
        using var scene = new PhysicsScene();
        GameObject water = PhysicsScene.Box("water", Vector3.Zero, new Vector3(10, 1, 10), trigger: true);
        Rigidbody animal = PhysicsScene.DynamicBox("animal", new Vector3(0, 1, 0), 0.5f);
        water.AddComponent<Collector>().Target = animal.gameObject;
        scene.Record(animal.gameObject);
        scene.Record(water);
        var failures = new List<Exception>();
        scene.Host.CallbackFailed += failures.Add;

        scene.Steps(40);

        // The collector runs first on the water and switches the animal off: the animal hears nothing, and
        // the water hears it leave at the next step.
        Assert.Equal(["water:enter:animal", "water:exit:animal"], scene.Changes());
        Assert.False(animal.gameObject.activeSelf);
        Assert.IsType<InvalidOperationException>(Assert.Single(failures));
    }

    private sealed class Collector : MonoBehaviour
    {
        public GameObject? Target { get; set; }

        protected override void OnTriggerEnter(Collider other)
        {
            Target!.SetActive(false);
            throw new InvalidOperationException("a failing message must not stop the others");
        }
    }
}
