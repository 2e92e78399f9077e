using System.Numerics;
using CoreFramework;
using Engine.Physics;
using Engine.Scene;

namespace Game.Tests.gameplay;

public class PreviewFlightTests
{
    /// <summary>Remembers the body's position before every physics step.</summary>
    private sealed class PathRecorder : MonoBehaviour
    {
        public readonly List<Vector3> Path = [];

        protected override void FixedUpdate() => Path.Add(transform.position);
    }

    /// <summary>Frames of holding (each adds forceSpeed / 60 to the power, from minForce up to maxForce at 90) and the
    /// height of the surface the flight ends on: just under the launch height (flat), or half a unit lower. Less than 12 frames lands back on the start pad.</summary>
    public static TheoryData<int, float> Holds => new()
    {
        { 12, 0.95f }, { 20, 0.95f }, { 30, 0.95f }, { 48, 0.95f }, { 66, 0.95f }, { 90, 0.95f },
        { 12, 0.5f }, { 90, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void PredictedLandingPoint_IsWithinATenthOfTheFlight_ForABodyOfMassOne(int holdFrames, float waterTop)
    {
        // The water is only a surface to measure at: the bottom lies far below, the lift acts after the crossing.
        using var scene = new AnimalScene(waterTop: waterTop, bottomTop: -5f);
        PadControl start = scene.Pad(Vector3.Zero, new Vector3(2.6f, 1f, 2.6f));
        animalControl animal = scene.SpawnAnimal(start);
        Assert.True(scene.Host.RunUntil(() => animal.inputEnabled, 120));
        scene.Host.RunFrames(10);
        Vector3 launch = animal.transform.position;
        float power = scene.Config.minForce + holdFrames * scene.Config.forceSpeed / 60f;

        var predicted = 0f;
        float time = scene.Prediction.caculateTraJectoryTime(animal.aimDirection * power, animal.body!, launch,
            1 << _gVariables.LAYER_WATER, ref predicted);
        Assert.True(time > 0f, "the preview found no landing");
        var recorder = animal.gameObject.AddComponent<PathRecorder>();
        scene.Hold(holdFrames);
        scene.Host.RunFrames(240);
        List<Vector3> path = recorder.Path;
        // Where the body's feet crossed the water's surface on the way down, between two physics steps.
        int below = path.FindIndex(2, p => p.Y < waterTop);
        Assert.True(below > 0, "the body never came down to the water");
        Vector3 a = path[below - 1], b = path[below];
        Vector3 crossing = Vector3.Lerp(a, b, (a.Y - waterTop) / (a.Y - b.Y));
        float real = new Vector2(crossing.X - launch.X, crossing.Z - launch.Z).Length();
        Assert.InRange(real - predicted, -0.1f, 0.1f);
    }
}
