/*
 * Tests a state machine that walks a list and one that jumps by key, driven through scripted
 * states that write their calls to a shared log. Rig builds a world with one host object that
 * carries the states and the machine. A test ends a state by hand with End, which moves the
 * machine within that call, while updates need a frame step. Linear initialises its machine, but
 * Keyed leaves Init to the test, because the order of Init and StartGame matters there.
 */
namespace Orvane.Tests.Characters;

public sealed class StateMachineTests
{
    /// <summary>A state that logs its calls and ends when told to, or inside its own entry.</summary>
    private sealed class Step : State
    {
        public string Key = "";
        public List<string> Log = null!;
        public bool EndOnEnter;
        /// <summary>
        /// Passed to Terminate when the state ends. A linear machine moves on in list order with
        /// this left empty; the keyed machine looks up the state with this key.
        /// </summary>
        public string Next = "";

        public override string GetKey() => Key;

        public override void EnterState()
        {
            // Logged before End, so a state that ends inside its own entry still shows its enter
            // line ahead of its exit line.
            Log.Add("enter " + Key);
            if (EndOnEnter)
                End();
        }

        public override void UpdateState()
        {
            Log.Add("update " + Key);
        }

        public override void ExitState() => Log.Add("exit " + Key);

        public void End() => Terminate(Next);
    }

    private sealed class Rig : IDisposable
    {
        public readonly GameTestWorld T = new();
        public readonly List<string> Log = new();
        public readonly GameObject Host;

        public Rig() => Host = new GameObject(T.World, "Host");

        public Step Add(string key)
        {
            var s = Host.AddComponent<Step>();
            s.Key = key;
            s.Log = Log;
            return s;
        }

        public LinearStateMachine Linear(params Step[] states)
        {
            var m = Host.AddComponent<LinearStateMachine>();
            m.states = states;
            m.Init();
            return m;
        }

        public StandardStateMachine Keyed(Step first, params Step[] states)
        {
            var m = Host.AddComponent<StandardStateMachine>();
            m.defaultState = first;
            m.states = states;
            return m;
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void A_key_list_narrows_and_orders_the_run_and_the_run_ends_after_its_last_state()
    {
        using var r = new Rig();
        var k1 = r.Add("K1");
        var k2 = r.Add("K2");
        var k3 = r.Add("K3");
        var m = r.Linear(k1, k2, k3);
        // The run follows the key list, not scene order: K3, then K1, with K2 left out.
        m.FilterStates(["K3", "K1"]);
        m.StartGame();
        r.T.Step();
        k3.End();
        r.T.Step();
        k1.End();
        r.T.Step(3);

        Assert.Equal(["enter K3", "update K3", "exit K3", "enter K1", "update K1", "exit K1"], r.Log);
        Assert.Null(m.CurrentState);

        // A new start without a key list runs every state in scene order.
        r.Log.Clear();
        m.StartGame();
        Assert.Same(k1, m.CurrentState);
        k1.End();
        k2.End();
        Assert.Equal(["enter K1", "exit K1", "enter K2", "exit K2", "enter K3"], r.Log);
    }

    [Fact]
    public void Of_two_states_with_one_key_the_first_in_scene_order_runs()
    {
        using var r = new Rig();
        var first = r.Add("K");
        var second = r.Add("K");
        var m = r.Linear(first, second);
        m.FilterStates(["K"]);
        m.StartGame();
        Assert.Same(first, m.CurrentState);
        Assert.Single(m.UsedStates);
    }

    [Fact]
    public void A_state_ending_inside_its_entry_hands_over_before_the_outer_call_returns()
    {
        using var r = new Rig();
        var a = r.Add("A");
        var b = r.Add("B");
        b.EndOnEnter = true;
        var c = r.Add("C");
        var m = r.Linear(a, b, c);
        m.StartGame();
        // One call runs the whole chain: A exits, B enters and ends itself, C enters. The outer
        // move to B must not overwrite C as the current state when it returns.
        a.End();

        Assert.Same(c, m.CurrentState);
        Assert.Equal(["enter A", "exit A", "enter B", "exit B", "enter C"], r.Log);

        // B's handler is gone: a late raise from it changes nothing.
        b.End();
        Assert.Same(c, m.CurrentState);
        r.T.Step();
        Assert.Equal("update C", r.Log[^1]);
    }

    [Fact]
    public void A_chain_of_states_ending_on_entry_runs_off_the_end_inside_the_start()
    {
        using var r = new Rig();
        var a = r.Add("A");
        var b = r.Add("B");
        a.EndOnEnter = b.EndOnEnter = true;
        var m = r.Linear(a, b);
        m.StartGame();
        Assert.Null(m.CurrentState);
        Assert.Equal(["enter A", "exit A", "enter B", "exit B"], r.Log);
        Assert.Equal(2, m.UsedStates.Count);
    }

    [Fact]
    public void Restarting_subscribes_the_machine_once_so_one_raise_moves_one_step()
    {
        using var r = new Rig();
        var a = r.Add("A");
        var b = r.Add("B");
        var c = r.Add("C");
        var m = r.Linear(a, b, c);
        m.StartGame();
        m.StartGame();
        m.Init();
        m.StartGame();
        // With a second subscription left over, this one raise could move A to B and then on to C.
        a.End();
        Assert.Same(b, m.CurrentState);
    }

    [Theory]
    [InlineData("A,X")]
    [InlineData("a")]
    public void An_unknown_key_fails_and_leaves_the_list_in_use(string list)
    {
        // "A,X" has a known key before the unknown one, and "a" differs from "A" in case alone, so
        // keys match case-sensitively and one bad key rejects the whole list.
        var keys = list.Split(',');
        using var r = new Rig();
        var a = r.Add("A");
        var b = r.Add("B");
        var m = r.Linear(a, b);
        m.FilterStates(["B"]);
        Assert.Throws<InvalidOperationException>(() => m.FilterStates(keys));
        Assert.Equal([b], m.UsedStates);
    }

    [Fact]
    public void A_linear_machine_with_no_state_fails_to_start()
    {
        using var r = new Rig();
        var m = r.Linear();
        // Init accepts the empty list inside Linear; the failure comes at the start.
        Assert.Throws<InvalidOperationException>(m.StartGame);
    }

    [Fact]
    public void The_keyed_machine_updates_only_once_initialised_and_started()
    {
        using var r = new Rig();
        var w = r.Add("W");
        var m = r.Keyed(w, w);
        // Started before Init, the machine enters its default state at once but passes no frame
        // updates to it.
        m.StartGame();
        r.T.Step();
        Assert.Equal(["enter W"], r.Log);

        // Init after the start lets updates through without entering W again.
        m.Init();
        r.T.Step();
        Assert.Equal(["enter W", "update W"], r.Log);

        using var r2 = new Rig();
        var w2 = r2.Add("W");
        // Init without a start neither enters nor updates a state.
        r2.Keyed(w2, w2).Init();
        r2.T.Step(2);
        Assert.Empty(r2.Log);
    }

    [Fact]
    public void The_keyed_machine_jumps_by_key_and_a_jump_to_itself_reenters_within_the_call()
    {
        using var r = new Rig();
        var w = r.Add("W");
        var p = r.Add("P");
        var m = r.Keyed(w, w, p);
        m.Init();
        m.StartGame();
        w.Next = "P";
        w.End();
        Assert.Same(p, m.CurrentState);
        p.Next = "P";
        // A jump to its own key is a full exit and entry, not a no-op.
        p.End();
        Assert.Same(p, m.CurrentState);
        Assert.Equal(["enter W", "exit W", "enter P", "exit P", "enter P"], r.Log);

        // The left state no longer reaches the machine.
        w.End();
        Assert.Same(p, m.CurrentState);
    }

    [Fact]
    public void The_keyed_machine_refuses_duplicate_keys_and_unknown_jumps()
    {
        using var r = new Rig();
        var a = r.Add("A");
        var a2 = r.Add("A");
        // Two states sharing a key are refused at Init, unlike in the linear machine, where the
        // first one wins.
        Assert.Throws<InvalidOperationException>(() => r.Keyed(a, a, a2).Init());

        using var r2 = new Rig();
        var w = r2.Add("W");
        var m = r2.Keyed(w, w);
        m.Init();
        m.StartGame();
        w.Next = "Nowhere";
        // The error reaches the caller of End, and the failed lookup leaves W current.
        Assert.Throws<InvalidOperationException>(w.End);
        Assert.Same(w, m.CurrentState);
    }
}
