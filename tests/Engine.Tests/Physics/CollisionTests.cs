using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using static Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void BoxLandingOnGround_CollisionEntersOnceOnEachSide_WithTheNormalAndVelocitySeenFromEach()
    {
        using var scene = new PhysicsScene();
        GameObject ground = PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        Rigidbody box = PhysicsScene.DynamicBox("box", new Vector3(0, 2, 0));
        PhysicsRecorder groundLog = scene.Record(ground);
        PhysicsRecorder boxLog = scene.Record(box.gameObject, enabled: false);

        scene.Steps(200);

        Assert.Equal(["ground:collision:box", "box:collision:ground"], scene.Log);
        Assert.True(Vector3.Dot(boxLog.LastNormal, Vector3.UnitY) > 0.99f, $"box normal {boxLog.LastNormal}");
        Assert.True(Vector3.Dot(groundLog.LastNormal, -Vector3.UnitY) > 0.99f, $"ground normal {groundLog.LastNormal}");
        // Falling 1.5 units: about 5.4 units/s down at impact; the ground comes up at the box at that speed.
        Assert.InRange(boxLog.LastRelativeVelocity.Y, 4.5f, 6f);
        Assert.Equal(-boxLog.LastRelativeVelocity, groundLog.LastRelativeVelocity);
    }

    [Fact]
    public void ChildColliderOfBody_TellsTheBodyObjectToo_AndCollisionCarriesTheOtherSide()
    {
        using var scene = new PhysicsScene();
        GameObject pad = PhysicsScene.Box("pad", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var animal = new GameObject("animal");
        animal.transform.position = new Vector3(0, 1, 0);
        Rigidbody body = animal.AddComponent<Rigidbody>();
        GameObject model = PhysicsScene.Box("model", new Vector3(0, 1, 0), new Vector3(0.5f));
        model.transform.SetParent(animal.transform);
        var seen = animal.AddComponent<CollisionKeeper>();
        scene.Record(animal);
        scene.Record(model);

        scene.Steps(100);

        Assert.Equal(["model:collision:pad", "animal:collision:pad"], scene.Log);
        Assert.Same(pad, seen.OtherObject);
        Assert.Null(seen.OtherBody);
        Assert.Same(pad.transform, seen.OtherTransform);
        Assert.InRange(seen.ContactCount, 1, 4);
        Assert.Same(model.GetComponent<BoxCollider>(), seen.ThisCollider);
        Assert.InRange(animal.transform.position.Y, 0.23f, 0.26f);
        Assert.Same(body, model.GetComponent<BoxCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void RestingBodySquashedFrameByFrame_StaysOnThePadWithoutNewCollisions()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("pad", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        Rigidbody animal = PhysicsScene.DynamicBox("animal", new Vector3(0, 0.5f, 0));
        animal.freezeRotation = true;
        scene.Record(animal.gameObject);
        scene.Steps(50);

        // A charge: the model squashes to 70 % height and widens over a second, then springs back.
        for (int i = 1; i <= 50; i++)
        {
            float s = 1f - 0.3f * i / 50f;
            animal.transform.localScale = new Vector3(2f - s, s, 2f - s);
            scene.Steps(1);
            Assert.InRange(animal.transform.position.Y - s * 0.5f, -0.03f, 0.03f);
        }

        animal.transform.localScale = Vector3.One;
        scene.Steps(50);

        Assert.Equal(["animal:collision:pad"], scene.Log);
        Assert.InRange(animal.transform.position.Y, 0.47f, 0.52f);
    }

    [Fact]
    public void IgnoredLayers_PassThrough()
    {
        using var scene = new PhysicsScene();
        IgnoreLayerCollision(8, 10);
        PhysicsScene.Box("pad", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: 8);
        Rigidbody animal = PhysicsScene.DynamicBox("animal", new Vector3(0, 1, 0));
        animal.gameObject.layer = 10;
        scene.Record(animal.gameObject);

        scene.Steps(100);

        Assert.True(GetIgnoreLayerCollision(10, 8));
        Assert.Empty(scene.Log);
        Assert.True(animal.transform.position.Y < -2f);
    }

    private sealed class CollisionKeeper : MonoBehaviour
    {
        public GameObject? OtherObject { get; private set; }

        public Rigidbody? OtherBody { get; private set; }

        public Transform? OtherTransform { get; private set; }

        public int ContactCount { get; private set; }

        public Collider? ThisCollider { get; private set; }

        protected override void OnCollisionEnter(Collision collision)
        {
            OtherObject = collision.gameObject;
            OtherBody = collision.rigidbody;
            OtherTransform = collision.transform;
            ContactCount = collision.contactCount;
            ThisCollider = collision.GetContact(0).thisCollider;
        }
    }
}
