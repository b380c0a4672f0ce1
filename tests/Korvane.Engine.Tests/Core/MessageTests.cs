/*
 * Checks how SendMessage finds and calls handlers by name on an object's components: argument
 * conversion, missing receivers, inactive and destroyed targets, and delivery without allocation
 * once a route is warm. Target and CounterObject each build an object in a fresh world; tests then
 * send names and read what the handlers left behind, in a Receiver's Got, a counter field or the
 * log sink. The component classes declared here keep their handlers non-public, so the string
 * given to SendMessage is the only link to them and renaming a handler breaks its test without a
 * compile error. Allocation tests must warm the route, or call PrepareMessage, before taking the
 * byte count.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Core;

public class MessageTests
{
    /// <summary>
    /// Silent sits between the two receivers, so a send has to pass over a component without
    /// handlers to reach b. The labels prefix what each receiver records, which tells the two apart
    /// in the assertions.
    /// </summary>
    static (World, MemoryLogSink, GameObject, Receiver, Receiver) Target()
    {
        var (w, log) = Fixture.NewWorld();
        var go = new GameObject("hud");
        var a = go.AddComponent<Receiver>(); a.Label = "a";
        go.AddComponent<Silent>();
        var b = go.AddComponent<Receiver>(); b.Label = "b";
        w.Attach(go);
        return (w, log, go, a, b);
    }

    class Silent : Component { }

    [Fact]
    public void Every_component_with_the_handler_runs_it_in_component_order()
    {
        var (_, log, go, a, b) = Target();
        b.Enabled = false; // disabled components still receive
        go.SendMessage("ping");
        Assert.Equal(new[] { "a:ping" }, a.Got);
        Assert.Equal(new[] { "b:ping" }, b.Got);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Arguments_of_every_kind_arrive_and_numbers_are_converted_by_the_receiver()
    {
        var (w, _, go, a, _) = Target();
        var other = w.CreateObject("target");
        go.SendMessage("damage_is", 7);           // int to a float handler
        go.SendMessage("health_changes", 42.9f);  // float to an int handler: toward zero
        go.SendMessage("health_changes", -3.7f);
        go.SendMessage("game_is_ended", true);
        go.SendMessage("set_final_target", new Vector3(1, 2, 3));
        go.SendMessage("start_loading", "main_menu");
        go.SendMessage("set_final_gb", other);
        // Index 1 is b, because GetComponents<Receiver> leaves out the Silent between them; hence
        // the entry "a:receiver b".
        go.SendMessage("hit_receiver", go.GetComponents<Receiver>()[1]);
        // Conversion to int cuts the fraction off: 42.9 gives 42 and -3.7 gives -3, where rounding
        // down would give -4.
        Assert.Equal(new[]
        {
            "a:float 7", "a:int 42", "a:int -3", "a:bool True", "a:vec 1,2,3", "a:string main_menu",
            "a:object target", "a:receiver b",
        }, a.Got);
    }

    [Fact]
    public void Sends_repeated_on_a_warm_route_deliver_as_the_first_one_did()
    {
        // From the second send on, exact parameter types are called through bound delegates;
        // converted, untyped and inherited handlers must still get the same values.
        var (w, _, go, a, _) = Target();
        var other = w.CreateObject("target");
        var first = new List<string>();
        for (int round = 0; round < 3; round++)
        {
            a.Got.Clear();
            go.SendMessage("damage_is", 2.5f);
            go.SendMessage("damage_is", 7);
            go.SendMessage("health_changes", 42.9f);
            go.SendMessage("health_changes", 5);
            go.SendMessage("start_loading", "main_menu");
            go.SendMessage("set_final_gb", other);
            go.SendMessage("ping");
            // Round 0 is the reference for the two later rounds. Its entries are copied, because
            // a.Got is cleared when the next round starts.
            if (round == 0) first.AddRange(a.Got);
            else Assert.Equal(first, a.Got);
        }
        Assert.Equal(new[] { "a:float 2.5", "a:float 7", "a:int 42", "a:int 5", "a:string main_menu", "a:object target", "a:ping" }, first);

        var derived = w.CreateObject("derived").AddComponent<Louder>();
        // Each send must run the override once: 3 × 10 × 1 = 30. Reaching the base method instead
        // would give 3, and running both would give 33.
        for (int i = 0; i < 3; i++) derived.SendMessage("shout", 1f);
        Assert.Equal(30f, derived.Heard);
    }

    [Fact]
    public void A_component_destroyed_this_frame_no_longer_receives_on_a_warm_route()
    {
        var (w, log, _, _, _) = Target();
        var go = w.CreateObject("single");
        var c = go.AddComponent<Counter>();
        go.SendMessage("touch");
        go.SendMessage("touch");
        // No frame is running here, so the component is out of the route at once: the third send
        // finds no receiver, N stays at 2 and the error is logged.
        Component.Destroy(c);
        go.SendMessage("touch");
        Assert.Equal(2, c.N);
        Assert.Equal(new[] { "SendMessage touch has no receiver!" }, log.Errors);
    }

    /// <summary>
    /// The handler is protected and virtual, so a send to a derived object tests lookup through
    /// inheritance as well as dispatch to the override.
    /// </summary>
    class Quiet : Component
    {
        public float Heard;
        protected virtual void shout(float v) => Heard += v;
    }

    class Louder : Quiet
    {
        protected override void shout(float v) => Heard += 10 * v;
    }

    [Fact]
    public void A_required_receiver_that_is_missing_logs_one_line_and_nothing_else()
    {
        var (_, log, go, a, _) = Target();
        // A receiver is required unless the options say otherwise, so this send logs its line
        // while the next one, with DontRequireReceiver, adds none.
        go.SendMessage("nobody_handles_this");
        go.SendMessage("nobody_handles_this_either", SendOptions.DontRequireReceiver);
        Assert.Equal(new[] { "SendMessage nobody_handles_this has no receiver!" }, log.Errors);
        Assert.Empty(a.Got);
    }

    [Fact]
    public void An_inactive_object_receives_nothing()
    {
        var (_, log, go, a, _) = Target();
        go.SetActive(false);
        go.SendMessage("ping", SendOptions.DontRequireReceiver);
        Assert.Empty(a.Got);
        // An inactive object counts as having no receiver: this plain send logs the single error,
        // while the optional one before it was silent.
        go.SendMessage("ping");
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_handler_that_is_a_routine_runs_over_time()
    {
        var (w, _, go, a, _) = Target();
        go.SendMessage("slow");
        Assert.Equal(new[] { "a:slow begin" }, a.Got);
        // The first part of the routine ran inside SendMessage, before any step. 40 steps make 0.8
        // s, still within the routine's wait; 15 more make 1.1 s, by which time it has ended.
        w.Run(40, 0.02f);
        Assert.Equal(new[] { "a:slow begin" }, a.Got);
        w.Run(15, 0.02f);
        Assert.Equal(new[] { "a:slow begin", "a:slow end" }, a.Got);
    }

    /// <summary>An object whose one component counts what it hears, in a world of its own.</summary>
    static GameObject CounterObject()
    {
        var (w, _) = Fixture.NewWorld();
        var go = new GameObject("q");
        go.AddComponent<Counter>();
        w.Attach(go);
        return go;
    }

    [Fact]
    public void A_send_allocates_nothing()
    {
        var quiet = CounterObject();
        // Warms the same three calls that are measured below, including an int sent to a float
        // handler, so that first-use work falls before the count starts.
        for (int i = 0; i < 100; i++) { quiet.SendMessage("tick", 1.5f); quiet.SendMessage("tick", 2); quiet.SendMessage("touch"); }
        // The count covers the current thread only, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++) { quiet.SendMessage("tick", 1.5f); quiet.SendMessage("tick", 2); quiet.SendMessage("touch"); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three sends a round over 100 + 10,000 rounds make 30,300. This proves that the sends
        // were delivered, since a skipped send would allocate nothing either.
        Assert.Equal(30_300, quiet.GetComponent<Counter>()!.N);
    }

    [Fact]
    public void A_prepared_message_is_delivered_at_its_first_send_without_allocating()
    {
        var quiet = CounterObject();
        // Preparing must find the handler without calling it: N is 1 after the one real send, not
        // 2.
        quiet.PrepareMessage("tick");
        long before = GC.GetAllocatedBytesForCurrentThread();
        quiet.SendMessage("tick", 2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, quiet.GetComponent<Counter>()!.N);
    }

    [Fact]
    public void A_warm_single_handler_follows_added_components_deactivation_and_other_messages()
    {
        var (w, log) = Fixture.NewWorld();
        var go = w.CreateObject("single");
        var a = go.AddComponent<Receiver>(); a.Label = "a";
        for (int i = 0; i < 3; i++) go.SendMessage("ping");
        for (int i = 0; i < 3; i++) go.SendMessage("damage_is", 1f);
        go.SendMessage("ping");
        // The route for ping is already warm with a alone. The next ping must still reach both,
        // giving a its fifth ping and b its first.
        var b = go.AddComponent<Receiver>(); b.Label = "b";
        go.SendMessage("ping");
        go.SetActive(false);
        // Dropped because the object is inactive, so "float 2" appears in neither list.
        go.SendMessage("damage_is", 2f, SendOptions.DontRequireReceiver);
        go.SetActive(true);
        // Takes effect at once outside a frame, so the send of 3 reaches only b, although the
        // route was warmed with a as its handler.
        Component.Destroy(a);
        go.SendMessage("damage_is", 3f);
        Assert.Equal(["a:ping", "a:ping", "a:ping", "a:float 1", "a:float 1", "a:float 1", "a:ping", "a:ping"], a.Got);
        Assert.Equal(["b:ping", "b:float 3"], b.Got);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_handler_destroyed_during_a_frame_hears_sends_until_it_leaves()
    {
        var (w, log) = Fixture.NewWorld();
        var go = w.CreateObject("single");
        var c = go.AddComponent<Counter>();
        var killer = w.CreateObject("killer").AddComponent<DestroyThenSend>();
        killer.Victim = c;
        // Three sends outside a frame bring N to 3; the one made inside the killer's Update brings
        // it to 4.
        for (int i = 0; i < 3; i++) go.SendMessage("touch");
        w.Run(1);
        // Destroyed in the frame, it still heard the send that followed; after the frame it hears nothing.
        Assert.Equal(4, c.N);
        go.SendMessage("touch", SendOptions.DontRequireReceiver);
        Assert.Equal(4, c.N);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Sends to the victim's object while the frame that destroyed the victim is still running.
    /// Clearing Victim afterwards makes this happen once, since later updates return early.
    /// </summary>
    class DestroyThenSend : Component
    {
        public Component? Victim;
        protected internal override void Update()
        {
            if (Victim == null) return;
            Destroy(Victim);
            Victim.GameObject.SendMessage("touch");
            Victim = null;
        }
    }

    /// <summary>
    /// Both handlers add to the same N, so a test checks the total of its sends. Taking a float in
    /// tick lets a send of an int go through conversion.
    /// </summary>
    class Counter : Component
    {
        public int N;
        void tick(float f) => N++;
        void touch() => N++;
    }

    class Switchboard : Component
    {
        public int N;
        void m0() => N++; void m1() => N++; void m2() => N++; void m3() => N++; void m4() => N++;
        void m5() => N++; void m6() => N++; void m7() => N++; void m8(float f) => N++; void m9(int i) => N++;
    }

    /// <summary>
    /// Holds only the handlers without a parameter; m8 and m9 need an argument and are sent
    /// separately in each round.
    /// </summary>
    static readonly string[] Lines = ["m0", "m1", "m2", "m3", "m4", "m5", "m6", "m7"];

    [Fact]
    public void An_object_that_hears_ten_different_messages_in_turn_allocates_nothing_once_warm()
    {
        // More messages than an object first keeps routes for: they must not push each other out.
        var (w, _) = Fixture.NewWorld();
        var go = w.CreateObject("board");
        var board = go.AddComponent<Switchboard>();
        // A foreach over an array creates no enumerator object, so the loop itself adds nothing to
        // the measured bytes.
        void Round() { foreach (var m in Lines) go.SendMessage(m); go.SendMessage("m8", 1f); go.SendMessage("m9", 2); }
        for (int i = 0; i < 3; i++) Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Ten messages a round over 3 warm-up and 100 measured rounds: 10 × 103 = 1030.
        Assert.Equal(1030, board.N);
    }
}
