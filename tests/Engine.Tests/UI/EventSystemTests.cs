using System.Numerics;
using Engine.Scene;
using Engine.UI;
using PondHop.Tests.Shared;
using WorldInput = Engine.Input.Input;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    private static Button MakeButton(UiScene ui, string name, Vector2 position, List<string> clicks, Transform? parent = null)
    {
        var image = ui.Add<Image>(name, parent, position, new Vector2(120, 60));
        var button = image.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }

    [Fact]
    public void Click_ReachesTheButtonUnderThePointer_Once()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        var a = MakeButton(ui, "a", new Vector2(-200, 0), clicks);
        MakeButton(ui, "b", new Vector2(200, 0), clicks);
        ui.Frame();

        ui.Click(UiScene.CentreOf(a));
        ui.Click(new Vector2(375, 1000)); // empty screen

        Assert.Equal(["a"], clicks);
    }

    [Fact]
    public void Press_OnAWidget_IsKeptFromTheWorld_OnEmptyScreen_ReachesIt()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        var a = MakeButton(ui, "a", Vector2.Zero, clicks);
        ui.Frame();

        ui.Host.PointerDown(UiScene.CentreOf(a));
        ui.Frame();
        Assert.False(WorldInput.GetMouseButtonDown(0));
        Assert.False(WorldInput.GetMouseButton(0));
        ui.Host.PointerUp(UiScene.CentreOf(a));
        ui.Frame();
        Assert.False(WorldInput.GetMouseButtonUp(0));

        ui.Host.PointerDown(new Vector2(10, 10));
        ui.Frame();
        Assert.True(WorldInput.GetMouseButtonDown(0));
        Assert.False(EventSystem.current!.IsPointerOverGameObject());
    }

    [Fact]
    public void TopmostWidgetWins_AcrossSiblingOrderAndCanvasOrder()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        var below = MakeButton(ui, "below", Vector2.Zero, clicks);
        MakeButton(ui, "above", Vector2.Zero, clicks); // later sibling draws on top
        ui.Frame();
        ui.Click(UiScene.CentreOf(below));
        Assert.Equal(["above"], clicks);

        var popup = UiScene.NewCanvas("popup", 10);
        MakeButton(ui, "popup", Vector2.Zero, clicks, popup.transform);
        ui.Frame();
        ui.Click(UiScene.CentreOf(below));
        Assert.Equal(["above", "popup"], clicks);

        popup.sortingOrder = -1;
        ui.Frame();
        ui.Click(UiScene.CentreOf(below));
        Assert.Equal(["above", "popup", "above"], clicks);
    }

    [Fact]
    public void NestedCanvas_WithOverrideSorting_DrawsAndHitsByItsOwnOrder()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        var overlay = ui.Add<Image>("overlayRoot", size: new Vector2(750, 1334));
        var nested = overlay.gameObject.AddComponent<Canvas>();
        overlay.gameObject.AddComponent<GraphicRaycaster>();
        var inOverlay = MakeButton(ui, "inOverlay", Vector2.Zero, clicks, overlay.transform);
        MakeButton(ui, "later", Vector2.Zero, clicks);
        ui.Frame();
        ui.Click(UiScene.CentreOf(inOverlay));
        Assert.Equal(["later"], clicks);

        nested.overrideSorting = true;
        nested.sortingOrder = 99;
        ui.Frame();
        ui.Click(UiScene.CentreOf(inOverlay));
        Assert.Equal(["later", "inOverlay"], clicks);
    }

    [Fact]
    public void NotInteractable_OrUnderANonInteractableGroup_DoesNotClick_ButStillBlocks()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        var area = ui.Add<Image>("area", size: new Vector2(750, 1334)).gameObject.AddComponent<EventRecorder>();
        var group = ui.Add<CanvasGroup>("group", size: new Vector2(750, 1334));
        var button = MakeButton(ui, "b", Vector2.Zero, clicks, group.transform);
        ui.Frame();

        button.interactable = false;
        ui.Click(UiScene.CentreOf(button));
        button.interactable = true;
        group.interactable = false;
        ui.Click(UiScene.CentreOf(button));
        Assert.Empty(clicks);
        Assert.Empty(area.Log);

        group.interactable = true;
        ui.Click(UiScene.CentreOf(button));
        Assert.Equal(["b"], clicks);
    }

    [Fact]
    public void GroupThatDoesNotBlockRaycasts_LetsPressesThroughToWhatIsBelow()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var pressArea = ui.Add<Image>("pressArea", size: new Vector2(750, 1334)).gameObject.AddComponent<EventRecorder>();
        pressArea.Log = log;
        var group = ui.Add<CanvasGroup>("hud", size: new Vector2(750, 1334));
        var label = ui.Add<Image>("label", group.transform).gameObject.AddComponent<EventRecorder>();
        label.Log = log;
        ui.Frame();

        group.blocksRaycasts = false;
        ui.Click(UiScene.CentreOf(label));
        Assert.Equal(["pressArea:Down", "pressArea:Up", "pressArea:Click"], log.Where(l => !l.EndsWith("Enter", StringComparison.Ordinal) && !l.EndsWith("Exit", StringComparison.Ordinal)));

        log.Clear();
        group.blocksRaycasts = true;
        label.GetComponent<Image>()!.raycastTarget = false;
        ui.Click(UiScene.CentreOf(label));
        Assert.Contains("pressArea:Down", log);
    }

    [Fact]
    public void CanvasWithoutRaycaster_TakesNoEvents()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        var labels = UiScene.NewCanvas("labels", 5, raycaster: false);
        var under = MakeButton(ui, "under", Vector2.Zero, clicks);
        ui.Add<Image>("bigLabel", labels.transform, size: new Vector2(750, 1334));
        ui.Frame();
        ui.Click(UiScene.CentreOf(under));
        Assert.Equal(["under"], clicks);
    }

    [Fact]
    public void PressAndRelease_OnDifferentObjects_SendsUpToThePressedOne_AndNoClick()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var a = ui.Add<Image>("a", position: new Vector2(-200, 0)).gameObject.AddComponent<EventRecorder>();
        var b = ui.Add<Image>("b", position: new Vector2(200, 0)).gameObject.AddComponent<EventRecorder>();
        a.Log = b.Log = log;
        ui.Frame();

        ui.Host.PointerDown(UiScene.CentreOf(a));
        ui.Frame();
        ui.Host.PointerUp(UiScene.CentreOf(b));
        ui.Frame();

        Assert.Equal(["a:Enter", "a:Down", "a:Up", "a:Exit"], log);
    }

    [Fact]
    public void Hover_SendsEnterAndExit_AlongTheHierarchy_AndTintsTheButtonNotItsColour()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var panel = ui.Add<Image>("panel", size: new Vector2(400, 400)).gameObject.AddComponent<EventRecorder>();
        panel.Log = log;
        var child = ui.Add<Image>("child", panel.transform, size: new Vector2(100, 100));
        child.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var recorder = child.gameObject.AddComponent<EventRecorder>();
        recorder.Log = log;
        var button = child.gameObject.AddComponent<Button>();
        ui.Frame();

        ui.Host.PointerMove(new Vector2(375 + 150, 667));
        ui.Frame();
        ui.Host.PointerMove(new Vector2(375, 667));
        ui.Frame(10);
        Assert.Equal(button.colors.highlightedColor, child.canvasRendererColor);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), child.color);
        ui.Host.PointerMove(new Vector2(10, 10));
        ui.Frame(10);

        Assert.Equal(["panel:Enter", "child:Enter", "panel:Exit", "child:Exit"], log);
        Assert.Equal(Color.white, child.canvasRendererColor);
    }

    [Fact]
    public void Press_SelectsTheSelectable_PressingElsewhereDeselects()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var clicks = new List<string>();
        var button = MakeButton(ui, "b", Vector2.Zero, clicks);
        button.gameObject.AddComponent<EventRecorder>().Log = log;
        ui.Frame();

        ui.Click(UiScene.CentreOf(button));
        Assert.Same(button.gameObject, EventSystem.current!.currentSelectedGameObject);
        ui.Click(new Vector2(10, 10));
        Assert.Null(EventSystem.current!.currentSelectedGameObject);
        Assert.Equal(["b:Select", "b:Deselect"], log.Where(l => l.Contains("elect")));
    }

    [Fact]
    public void HiddenScaledToZeroOrClippedWidgets_AreNotHit()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        var hidden = MakeButton(ui, "hidden", new Vector2(-200, 300), clicks);
        var popping = MakeButton(ui, "popping", new Vector2(200, 300), clicks);
        var viewport = ui.Add<RectMask2D>("viewport", position: new Vector2(0, -300), size: new Vector2(200, 100));
        var outside = MakeButton(ui, "outside", new Vector2(0, 150), clicks, viewport.transform);
        ui.Frame();
        var hiddenAt = UiScene.CentreOf(hidden);
        var outsideAt = UiScene.CentreOf(outside);

        hidden.gameObject.SetActive(false);
        popping.transform.localScale = Vector3.Zero;
        ui.Click(hiddenAt);
        ui.Click(UiScene.CentreOf(popping));
        ui.Click(outsideAt);
        Assert.Empty(clicks);

        popping.transform.localScale = new Vector3(2, 2, 1);
        ui.Frame();
        ui.Click(UiScene.CentreOf(popping) + new Vector2(100, 0)); // inside only because it is scaled up
        Assert.Equal(["popping"], clicks);
    }

    [Fact]
    public void ClickHandlerThatThrows_IsLogged_AndTheFrameGoesOn()
    {
        using var ui = new UiScene();
        using var log = new LogCapture();
        var clicks = new List<string>();
        var button = MakeButton(ui, "b", Vector2.Zero, clicks);
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => clicks.Add("after"));
        ui.Frame();

        ui.Click(UiScene.CentreOf(button));

        Assert.Equal(["b", "after"], clicks);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void UIEvent_ListenersChangedDuringInvoke_TakeEffectNextTime()
    {
        var e = new UIEvent();
        var calls = new List<string>();
        void Second() => calls.Add("second");
        void First()
        {
            calls.Add("first");
            e.AddListener(Second);
            e.RemoveListener(First);
        }
        e.AddListener(First);
        e.Invoke();
        e.Invoke();
        Assert.Equal(["first", "second"], calls);
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void EventTrigger_Subclass_ReceivesEveryEventOfItsObject()
    {
        using var ui = new UiScene();
        var image = ui.Add<Image>("trigger");
        var trigger = image.gameObject.AddComponent<RecordingTrigger>();
        var entry = new EventTrigger.Entry { eventID = EventTriggerType.PointerClick };
        var fromEntry = 0;
        entry.callback.AddListener(_ => fromEntry++);
        trigger.triggers.Add(entry);
        ui.Frame();

        ui.Click(UiScene.CentreOf(image));

        Assert.Equal(["Enter", "Down", "Up", "Click", "Exit"], trigger.Seen);
        Assert.Equal(1, fromEntry);
    }

    private sealed class RecordingTrigger : EventTrigger
    {
        public List<string> Seen { get; } = [];

        public override void OnPointerEnter(PointerEventData eventData) => Seen.Add("Enter");

        public override void OnPointerExit(PointerEventData eventData) => Seen.Add("Exit");

        public override void OnPointerDown(PointerEventData eventData) => Seen.Add("Down");

        public override void OnPointerUp(PointerEventData eventData) => Seen.Add("Up");

        public override void OnPointerClick(PointerEventData eventData)
        {
            Seen.Add("Click");
            base.OnPointerClick(eventData);
        }
    }
}
