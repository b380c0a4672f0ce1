/*
 * Checks how pointer events reach several handlers on one element, and that a held finger costs no
 * memory. TwoHandlers puts two Dragged components on one pad, and each test scripts finger 0 and
 * steps the fixture after each input, because a press, move or release is delivered by a frame.
 * The handlers only count calls, so the tests read delivery from the counters.
 */
using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public class PointerDispatchTests
{
    public sealed class Dragged : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        [Transient] public int Downs, Drags, Ups;
        [Transient] public bool ThrowOnDown, AddOnDown;
        public void OnPointerDown(PointerEvent e)
        {
            // Counted before the add and the throw, so a handler that throws still shows one Down.
            Downs++;
            // Components added while the event is delivered do not get this event.
            if (AddOnDown) { AddOnDown = false; GameObject.AddComponent<Dragged>(); }
            if (ThrowOnDown) throw new InvalidOperationException("boom");
        }
        public void OnDrag(PointerEvent e) => Drags++;
        public void OnPointerUp(PointerEvent e) => Ups++;
    }

    static (UiFixture f, Dragged first, Dragged second) TwoHandlers()
    {
        var f = new UiFixture();
        var go = f.Element("pad", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        go.AddComponent<Image>();
        var first = go.AddComponent<Dragged>();
        var second = go.AddComponent<Dragged>();
        f.Step();
        return (f, first, second);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_get_the_event()
    {
        var (f, first, second) = TwoHandlers();
        var log = new MemoryLogSink();
        f.World.Log.AddSink(log);
        // With both flags set, one press makes the first handler add a third component and then
        // throw, so a single event covers both cases.
        first.ThrowOnDown = true;
        first.AddOnDown = true;
        f.Input.PressFinger(0, new Vector2(640, 400)); f.Step();
        f.Input.MoveFinger(0, new Vector2(660, 400)); f.Step();
        f.Input.ReleaseFinger(0); f.Step();

        Assert.Equal((1, 1, 1), (first.Downs, first.Drags, first.Ups));
        Assert.Equal((1, 1, 1), (second.Downs, second.Drags, second.Ups));
        // Index 2 is the component added during the press: it misses the Down but receives the
        // later drag and release.
        var added = f.World.Find("pad")!.GetComponents<Dragged>()[2];
        Assert.Equal((0, 1, 1), (added.Downs, added.Drags, added.Ups));
        Assert.Single(log.Errors, e => e.Contains("Dragged on 'pad' threw in a pointer event") && e.Contains("boom"));
    }

    [Fact]
    public void A_held_and_dragged_finger_allocates_nothing()
    {
        var (f, first, _) = TwoHandlers();
        f.Input.PressFinger(0, new Vector2(640, 400)); f.Step();
        // Ten warm-up drags let first-use allocations happen before the byte counter is read.
        for (int i = 0; i < 10; i++) { f.Input.MoveFinger(0, new Vector2(600 + i, 400)); f.Step(); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            if (i % 2 == 0) f.Input.MoveFinger(0, new Vector2(640 + i, 400 - i));
            f.Step();
        }
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, used);
        // Ten warm-up moves plus 30 moves on the even frames of the loop give 40; the odd frames
        // hold the finger still and raise no drag.
        Assert.Equal(40, first.Drags);
    }
}
