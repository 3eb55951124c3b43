/*
 * Checks when a tutorial arrow shows, hides and counts as seen. Each test makes a data folder and
 * builds one or more Scene worlds on it, so that a second Scene acts as a later run of the same
 * save. Show sets the tutorial flag and activates the arrow, and Enter moves a collider into it
 * and steps the physics. The seen mark is then read back from the folder under Scene.Key.
 */
namespace Orvane.Tests.Interface;

public sealed class TutorialArrowTests
{
    /// <summary>
    /// A core game scene plus one arrow under a parent named Guides, with the player parked away
    /// from it.
    /// </summary>
    private sealed class Scene
    {
        public Scene(string dataPath)
        {
            T = new GameTestWorld(dataPath: dataPath);
            GameController c = null!;
            TutorialArrow arrow = null!;
            T.World.Build(() =>
            {
                c = GameScene.BuildCore(T.World);
                arrow = ParkTutorial.Arrow(T.World, new GameObject(T.World, "Guides").Transform, "Arrow", new Vector3(4f, 0f, 4f));
            });
            C = c;
            Arrow = arrow;
            // The arrow stands at (4, 0, 4), so from here the player cannot touch it before a test
            // calls Enter.
            C.Player.Transform.Position = new Vector3(-10f, 0f, -10f);
            T.Step();
        }

        public GameTestWorld T { get; }
        public GameController C { get; }
        public TutorialArrow Arrow { get; }

        /// <summary>
        /// The key is the arrow's path in the scene, /Guides/Arrow, followed by _tutorial. Renaming
        /// either object in the constructor changes it.
        /// </summary>
        public const string Key = "/Guides/Arrow_tutorial";

        public void Show(bool playTutorial)
        {
            // The flag has to be set before activation, because the arrow acts on it when it
            // starts.
            Arrow.playTutorial = playTutorial;
            Arrow.GameObject.SetActive(true);
            T.Step();
        }

        /// <summary>Puts a collider into the arrow and lets a few physics steps see it.</summary>
        public void Enter(Transform who)
        {
            who.Position = Arrow.Transform.Position;
            T.Step(5);
        }
    }

    /// <summary>
    /// The names also steer the test: staff gets the Staff tag, and keeper's child is attached to
    /// the player instead of walking in alone.
    /// </summary>
    public static TheoryData<string> NotTheKeeper => new() { "customer", "staff", "keeper's child" };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_keeper_walking_in_hides_the_arrow_and_marks_it_seen_only_when_it_plays_the_tutorial(bool playTutorial)
    {
        using var data = new TutorialFixture.DataFolder();
        var s = new Scene(data.Path);
        s.Show(playTutorial);
        Assert.True(s.Arrow.GameObject.ActiveSelf);
        Assert.Equal(Scene.Key, s.Arrow.SeenKey);

        s.Enter(s.C.Player.Transform);
        Assert.False(s.Arrow.GameObject.ActiveSelf);
        Assert.False(s.Arrow.GameObject.IsDestroyed);
        var saved = TutorialFixture.Saved(data.Path);
        // The arrow hides in both cases, but the key may exist only when the flag was set.
        Assert.Equal(playTutorial, saved.HasKey(Scene.Key));
        if (playTutorial)
            Assert.Equal(1, saved.GetInt(Scene.Key));
    }

    [Theory]
    [MemberData(nameof(NotTheKeeper))]
    public void Others_walking_through_neither_hide_the_arrow_nor_mark_it_seen(string who)
    {
        using var data = new TutorialFixture.DataFolder();
        var s = new Scene(data.Path);
        s.Show(true);
        var walker = new GameObject(s.T.World, who) { Tag = who == "staff" ? "Staff" : "Untagged" };
        walker.AddComponent<SphereCollider>().Radius = 0.4f;
        if (who == "keeper's child")
        {
            walker.Transform.SetParent(s.C.Player.Transform, false);
            // The player stands 5 units beyond the arrow and the child sits 5 units back, so the
            // offsets cancel: 5 - 5 = 0 in Z. Only the child's collider is in the arrow, 0.5 above
            // its position, while the player's own stays clear.
            s.C.Player.Transform.Position = s.Arrow.Transform.Position + new Vector3(0f, 0f, 5f);
            walker.Transform.LocalPosition = new Vector3(0f, 0.5f, -5f);
            s.T.Step(5);
        }
        else
        {
            s.Enter(walker.Transform);
        }

        Assert.True(s.Arrow.GameObject.ActiveSelf);
        Assert.False(TutorialFixture.Saved(data.Path).HasKey(Scene.Key));
    }

    [Fact]
    public void An_arrow_seen_in_an_earlier_run_removes_itself_at_its_start_and_an_unseen_one_asks_for_a_focus()
    {
        using var data = new TutorialFixture.DataFolder();
        var unseen = new Scene(data.Path);
        unseen.Show(true);
        var focus = Assert.Single(unseen.C.FocusCamera.Queue);
        Assert.Equal(unseen.Arrow.Transform.Position, focus.FocusPoint);
        Assert.Equal(0.5f, focus.StartDelay);
        Assert.Equal(10f, focus.OrthoSize);
        // Walking in stores the seen mark, which the next Scene on the same folder depends on.
        unseen.Enter(unseen.C.Player.Transform);

        var later = new Scene(data.Path);
        later.Show(true);
        // The arrow is destroyed here, not just hidden as it is when the keeper walks in.
        Assert.True(later.Arrow.GameObject.IsDestroyed);
        Assert.Empty(later.C.FocusCamera.Queue);

        // Without the tutorial flag the mark is not read: the arrow shows, with no focus of its own.
        var plain = new Scene(data.Path);
        plain.Show(false);
        Assert.True(plain.Arrow.GameObject.ActiveSelf);
        Assert.Empty(plain.C.FocusCamera.Queue);
    }
}
