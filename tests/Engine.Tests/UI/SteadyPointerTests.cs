using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class SteadyPointerTests
{
    // A screen's button sits deeper in its canvas than any the pointer was on before (the failure screen's revive
    // button under its panel): the pointer's hovered chain has room for a UI's depth from the start, so the first
    // press on it allocates nothing in the event system.
    [Fact]
    public void TheFirstPressOnAButtonDeeperThanAnyBefore_AllocatesNothing()
    {
        using var ui = new UiScene();
        var shallowImage = ui.Add<Image>("shallow", position: new Vector2(0, 400));
        var shallow = shallowImage.gameObject.AddComponent<Button>();
        var parent = ui.Root;
        for (var i = 0; i < 8; i++)
            parent = (RectTransform)ui.Add<RectTransform>("panel" + i, parent, size: new Vector2(300, 300)).transform;
        var deepImage = ui.Add<Image>("deep", parent, size: new Vector2(200, 100));
        var deep = deepImage.gameObject.AddComponent<Button>();
        var clicks = 0;
        shallow.onClick.AddListener(() => clicks++);
        deep.onClick.AddListener(() => clicks += 100);
        ui.Frame(3);
        for (var i = 0; i < 5; i++)
            ui.Click(UiScene.CentreOf(shallow));
        Assert.Equal(5, clicks);

        var at = UiScene.CentreOf(deep);
        var before = GC.GetAllocatedBytesForCurrentThread();
        ui.Click(at);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(105, clicks);
        Assert.Equal(0, allocated);
    }
}
