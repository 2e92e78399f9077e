/*
 * Checks how the camera follows the animal, by posting iAnimalGen by hand and letting a headless
 * host run frames. The constructor leaves the camera inactive at (−4, 10, −6) with its direction
 * reference set; a test chooses limitArea and then activates it. The first animal posted fixes the
 * offset and the reference line, and later frames close the gap to the goal.
 */
using System.Numerics;
using CoreFramework;
using Engine;
using Engine.Hosting;
using Engine.Scene;
using PondHop.Core;

namespace Game.Tests.gameplay;

public class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Transform _dirRef;
    private readonly cameraMove _camera;

    public CameraTests()
    {
        // Events and other state are process-wide, so they are reset here and again in Dispose, or
        // listeners of one test could hear the posts of another.
        ProcessState.Reset();
        // The course's main diagonal: forward (1, 0, 1) / √2, right (1, 0, −1) / √2.
        _dirRef = new GameObject("dirRef").transform;
        _dirRef.rotation = Quat.Euler(0, 45, 0);
        var rig = new GameObject("camera");
        rig.SetActive(false);
        rig.transform.position = new Vector3(-4, 10, -6);
        _camera = rig.AddComponent<cameraMove>();
        _camera.dirRef = _dirRef;
    }

    public void Dispose()
    {
        _host.Dispose();
        ProcessState.Reset();
        GC.SuppressFinalize(this);
    }

    private static animalControl Animal(Vector3 position)
    {
        var go = new GameObject("animal");
        go.transform.position = position;
        return go.AddComponent<animalControl>();
    }

    /// <summary>
    /// Takes away the part of p along right, which must have unit length. With the sideways axis
    /// used here, (6, 0, 2) becomes (4, 0, 4).
    /// </summary>
    private static Vector3 WithoutSideways(Vector3 p, Vector3 right) => p - right * Vector3.Dot(p, right);

    [Fact]
    public void FollowsAlongTheMainDirectionOnly_AndASecondAnimalKeepsTheReferenceLine()
    {
        _camera.gameObject.SetActive(true);
        Vector3 right = _dirRef.right;
        Assert.Equal(0f, Vector3.Dot(_camera.moveDiretion, new Vector3(1, 0, -1)), 4);
        _eventManager.postEvent(eventType.iAnimalGen, Animal(Vector3.Zero));
        Vector3 offset = _camera.vtOffsetProject, line = _camera.vtOriProject;
        // The first offset (−4, 10, −6) has −10 / √2 along the main direction, which leaves −5 in
        // X.
        Assert.Equal(-10f / MathF.Sqrt(2) * _camera.moveDiretion.X, offset.X, 3);

        // A skin change somewhere else along the course, and sideways of it.
        animalControl next = Animal(new Vector3(6, 0, 2));
        _eventManager.postEvent(eventType.iAnimalGen, next);
        // Ten seconds, since the follow covers a fraction of the remaining way per frame and needs
        // time to settle within three decimals.
        _host.RunFrames(600);

        Assert.Same(next, _camera.target);
        Assert.Equal(offset, _camera.vtOffsetProject);
        Assert.Equal(line, _camera.vtOriProject);
        Vector3 goal = WithoutSideways(next.transform.position, right) + offset;
        Assert.Equal(goal.X, _camera.transform.position.X, 3);
        Assert.Equal(goal.Z, _camera.transform.position.Z, 3);
        Assert.Equal(10f, _camera.transform.position.Y);
        Assert.Equal(Vector3.Distance(WithoutSideways(_camera.transform.position, right), line), _camera.movedDistance, 4);
        Assert.Equal(8f / MathF.Sqrt(2), _camera.movedDistance, 2);
    }

    [Fact]
    public void WithoutTheLimit_KeepsTheExactFirstOffsetExceptForItsHeight()
    {
        _camera.limitArea = false;
        _camera.gameObject.SetActive(true);
        animalControl animal = Animal(new Vector3(1, 0, 1));
        _eventManager.postEvent(eventType.iAnimalGen, animal);
        animal.transform.position = new Vector3(4, 2, 7);

        _host.RunFrames(600);

        // The offset is (−4, 10, −6) minus the animal's first place (1, 0, 1). Added to (4, 2, 7)
        // it gives X = −1 and Z = 0, while the height stays 10 although the animal rose by 2.
        Assert.Equal(new Vector3(-5, 10, -7), _camera.vtOriOffset);
        Assert.Equal(-1f, _camera.transform.position.X, 3);
        Assert.Equal(0f, _camera.transform.position.Z, 3);
        Assert.Equal(10f, _camera.transform.position.Y);
    }

    [Fact]
    public void FollowStep_MovesByMoveDampTimesTheFrameTimeOfTheWay()
    {
        _camera.limitArea = false;
        _camera.gameObject.SetActive(true);
        animalControl animal = Animal(Vector3.Zero);
        _eventManager.postEvent(eventType.iAnimalGen, animal);
        animal.transform.position = new Vector3(6, 0, 0);

        _host.RunFrames(1);

        // Goal x = 6 − 4 = 2 from −4: a sixtieth of a second at factor 2 covers 1/30 of the 6 units.
        Assert.Equal(-4f + 6f * 2f / 60f, _camera.transform.position.X, 3);
    }

    [Fact]
    public void AReferenceSetAfterTheCameraWoke_IsStillTakenForTheMainDirection()
    {
        // This object is active, so the component wakes before dirRef is set on the next line.
        var late = new GameObject("late camera").AddComponent<cameraMove>();
        late.dirRef = _dirRef;

        _eventManager.postEvent(eventType.iAnimalGen, Animal(Vector3.Zero));

        Assert.Equal(_dirRef.forward, late.moveDiretion);
    }
}
