/*
 * Drives buttons and sliders through simulated finger and mouse input and checks what reaches
 * listeners and message targets. Each test builds a UiFixture, changes input and then steps a
 * frame, because the event system handles input during the step. The nested Menu records messages
 * by name, so a test can compare what arrived through code listeners with what arrived through
 * messages.
 */
using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The handlers are found by name from strings such as "start_the_game", so renaming one breaks
    /// its test at run time and not at compile time.
    /// </summary>
    public class Menu : Component
    {
        [Transient] public List<string> Got = new();
        void start_the_game() => Got.Add("start");
        void language_selection_panel(int id) => Got.Add("lang " + id);
        void on_slider_change(float v) => Got.Add("slider " + v);
    }

    /// <summary>
    /// The button is 300×100 around the middle of a 1280×800 screen, so it covers x 490..790 and y
    /// 350..450. The step lets it take part in layout before any touch.
    /// </summary>
    static (UiFixture f, Button b, Vector2 centre) OneButton()
    {
        var f = new UiFixture();
        var go = f.Element("start", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100));
        var b = go.AddComponent<Button>();
        f.Step();
        return (f, b, new Vector2(640, 400));
    }

    [Fact]
    public void Replaced_click_listener_is_the_only_one_that_runs()
    {
        var (f, b, at) = OneButton();
        var menu = f.World.CreateObject("menu").AddComponent<Menu>();
        var got = new List<string>();
        b.OnClick.AddListener(() => got.Add("old"));
        // The message is added beside the listener and does not replace it: one tap runs both.
        b.OnClick.SetMessage(menu.GameObject, "start_the_game");
        f.Tap(at);
        Assert.Equal(["old"], got);
        Assert.Equal(["start"], menu.Got);

        // Clears the message along with the listeners, which is why the menu still holds a single
        // "start" after the second tap.
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(() => got.Add("new"));
        f.Tap(at);
        Assert.Equal(["old", "new"], got);
        Assert.Equal(["start"], menu.Got);
    }

    [Fact]
    public void Content_wired_button_sends_its_message_with_its_argument()
    {
        var f = new UiFixture();
        var menu = f.World.CreateObject("menu").AddComponent<Menu>();
        // Created outside the world and fully wired before SetParent brings it in, so the
        // component starts with its message fields already set.
        var go = new GameObject("arabic");
        go.AddComponent<RectTransform>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100));
        var b = go.AddComponent<Button>();
        b.ClickTarget = menu.GameObject;
        b.ClickMessage = "language_selection_panel";
        b.ClickArgumentKind = MessageArgumentKind.Int;
        // The argument is kept as text; its kind turns "5" into the int that the handler takes.
        b.ClickArgument = "5";
        go.Transform.SetParent(f.Canvas.Transform, false);
        f.Step();
        f.Tap(new Vector2(640, 400));
        Assert.Equal(["lang 5"], menu.Got);
    }

    [Fact]
    public void Click_needs_release_over_the_same_button_and_an_interactable_one()
    {
        var (f, b, at) = OneButton();
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);

        // Dragged off before release: no click, and the press started on the interface.
        f.Input.PressFinger(0, at); f.Step();
        Assert.True(b.IsPressed);
        Assert.Same(b.GameObject, f.Events.SelectedObject);
        // This point is outside the button. Where the press began is remembered separately from
        // where the finger is now, so the next two checks differ.
        f.Input.MoveFinger(0, new Vector2(100, 100)); f.Step();
        Assert.True(f.Events.PressStartedOnUI(0));
        Assert.False(f.Events.IsPointerOverUI(0));
        f.Input.ReleaseFinger(0); f.Step();
        Assert.Equal(0, clicks);
        Assert.False(b.IsPressed);

        b.Interactable = false;
        f.Tap(at);
        Assert.Equal(0, clicks);

        // A press on empty screen clears the selection and is not on the interface.
        b.Interactable = true;
        f.Input.PressFinger(0, new Vector2(50, 50)); f.Step();
        Assert.Null(f.Events.SelectedObject);
        Assert.False(f.Events.PressStartedOnUI(0));
        f.Input.ReleaseFinger(0); f.Step();
    }

    [Fact]
    public void Slider_follows_a_dragging_finger_and_reports_each_change()
    {
        var f = new UiFixture(1920, 1080);
        var menu = f.World.CreateObject("menu").AddComponent<Menu>();
        // 400×40 units, centred: at scale 1.35 it spans x 690..1230 on screen.
        var go = new GameObject("sensitivity");
        go.AddComponent<RectTransform>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        var s = go.AddComponent<Slider>();
        s.ChangeTarget = menu.GameObject;
        s.ChangeMessage = "on_slider_change";
        s.Max = 10f;
        s.WholeNumbers = true;
        go.Transform.SetParent(f.Canvas.Transform, false);
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        f.Step();

        // The bar is 540 pixels wide, so 54 pixels in is a tenth of it, or 1 on a range up to 10.
        f.Input.PressFinger(0, new Vector2(690 + 54, 540)); f.Step();      // 10 %
        f.Input.MoveFinger(0, new Vector2(690 + 270, 700)); f.Step();      // 50 %, off the bar vertically
        // x 2000 lies beyond the right end at 1230, so the value stops at Max.
        f.Input.MoveFinger(0, new Vector2(2000, 540)); f.Step();           // past the end
        f.Input.ReleaseFinger(0); f.Step();
        f.Input.PressFinger(1, new Vector2(100, 100)); f.Step();           // elsewhere: no change
        // Neither the release nor the second finger's press adds an entry; listener and message
        // each hear a change once.
        Assert.Equal([1f, 5f, 10f], seen);
        Assert.Equal(10f, s.Value);
        Assert.Equal(["slider 1", "slider 5", "slider 10"], menu.Got);

        // Changes the value without calling listeners, so the count of three stands.
        s.SetValueWithoutNotify(3f);
        Assert.Equal(3f, s.Value);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Look_finger_of_the_captured_mouse_never_reaches_the_interface()
    {
        var (f, b, at) = OneButton();
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        // Finger ids from this base stand for the captured mouse, so even a press and release
        // right on the button must not click it.
        f.Input.PressFinger(InputService.SyntheticFingerBase, at); f.Step();
        f.Input.ReleaseFinger(InputService.SyntheticFingerBase); f.Step();
        Assert.Equal(0, clicks);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void Hover_ends_when_the_mouse_is_captured_and_returns_when_it_is_let_go()
    {
        var (f, b, at) = OneButton();
        f.Input.MouseMove(at); f.Step();
        Assert.True(b.IsHovered);
        // No finger and no free mouse: the frame lays nothing out, and nothing stays hovered.
        f.Input.Captured = true; f.Step(3);
        Assert.False(b.IsHovered);
        Assert.False(f.Events.IsPointerOverUI());
        f.Input.Captured = false; f.Step();
        // The mouse has not moved since the first step: its last position is enough to restore the
        // hover.
        Assert.True(b.IsHovered);
    }
}
