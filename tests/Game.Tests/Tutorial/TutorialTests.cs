using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Harness;

namespace Vortana.Game.Tests.Tutorial;

/// <summary>
/// The tutorial rooms played in the real gameplay scene: the play button starts the inset demonstration, the
/// first tap releases the room's hero, the demonstration loops on fresh copies, and the scripted hero never
/// touches the player's hero, its pointer or its loss flag.
/// </summary>
public class TutorialTests
{
    static readonly string Assets = Path.Combine(GameFixture.RepoRoot, "assets");
    const long PlayFrame = 30;

    static LevelPlay Room(string room, string timeline)
    {
        var play = new LevelPlay(LevelRoute.For("Levels/" + room)!, 1, new[] { Assets });
        play.Add(TimelineFile.Parse(timeline, room));
        return play;
    }

    static TutorialController Tut => TutorialController.Instance!;

    static PlayerController? DemoHero(Node? copy) => copy?.GetComponentInChildren<PlayerController>();

    [Fact]
    public void Only_a_tap_after_play_releases_the_hero()
    {
        // a tap on the home screen, the play button, then the first tap on the room
        using var play = Room("TutorialRoom1", "10 down 540 1200\n11 up 540 1200\n30 tap btnPlay\n50 down 540 1200\n51 up 540 1200\n");
        play.RunTo(PlayFrame - 1);
        var hero = play.Hero!;
        Assert.Equal(0, Tut.state);
        Assert.Null(Tut.clone);
        Assert.False(hero.isStartGame);

        // the press that worked the play button is not the first tap
        play.RunTo(PlayFrame + 5);
        Assert.Equal(1, Tut.state);
        Assert.NotNull(Tut.clone);
        Assert.False(hero.isStartGame);
        Assert.True(UIManager.Instance.mark!.ActiveSelf);
        Assert.True(Tut.miniScreen!.ActiveSelf);
        Assert.False(Tut.hand!.ActiveSelf);

        play.RunTo(52);
        Assert.Equal(2, Tut.state);
        Assert.True(hero.isStartGame);
        Assert.False(UIManager.Instance.mark!.ActiveSelf);
        Assert.All(Tut.mark, m => Assert.False(m.ActiveSelf));
        Assert.True(Tut.hand!.ActiveSelf);
        Assert.False(Tut.view!.ActiveSelf);
        Assert.Null(play.Fault);

        // the inset goes up to its anchor
        play.RunTo(52 + 40);
        var inset = Tut.miniScreen!.GetComponent<Vortana.Engine.UI.UiRect>()!;
        Assert.Equal(Tut.upAnchor!.GetComponent<Vortana.Engine.UI.UiRect>()!.AnchoredPosition.Y, inset.AnchoredPosition.Y, 1);
    }

    public static TheoryData<string, float> Loops => new() { { "TutorialRoom1", 6f }, { "TutorialRoom3", 6.6f } };

    [Theory]
    [MemberData(nameof(Loops))]
    public void The_demonstration_restarts_on_its_loop_with_a_fresh_copy(string room, float period)
    {
        using var play = Room(room, "30 tap btnPlay\n");
        play.RunTo(PlayFrame + 1);
        var first = Tut.clone!;
        var firstHero = DemoHero(first)!;
        var start = firstHero.Node.Position;
        int frames = (int)MathF.Round(period * 60f);

        // a little before the end of the round the first copy still plays, and its hero has moved
        play.RunTo(PlayFrame + frames - 10);
        Assert.Same(first, Tut.clone);
        Assert.Equal(1, Tut.Round);
        Assert.True(Vector3.Distance(start, firstHero.Node.Position) > 2f, $"the scripted hero never moved from {start}");
        // and the move took the enemy: the demonstration shows a kill every round
        Assert.All(first.GetComponentsInChildren<EnemyController>(includeInactive: true), e => Assert.False(e.isAlive));

        play.RunTo(PlayFrame + frames + 10);
        Assert.Equal(2, Tut.Round);
        Assert.False(first.Exists);
        var second = Tut.clone!;
        Assert.NotSame(first, second);
        var hero = DemoHero(second)!;
        Assert.Equal(start, hero.Node.Position);
        Assert.All(second.GetComponentsInChildren<EnemyController>(), e => Assert.True(e.isAlive));

        play.RunTo(PlayFrame + 2 * frames - 10);
        Assert.All(second.GetComponentsInChildren<EnemyController>(includeInactive: true), e => Assert.False(e.isAlive));
        play.RunTo(PlayFrame + 2 * frames + 10);
        Assert.Equal(3, Tut.Round);
        Assert.Null(play.Fault);
    }

    [Fact]
    public void The_scripted_hero_flies_where_its_script_aims()
    {
        // room 2's script aims up and to the right, over the step: the hero hangs from the ceiling
        using var play = Room("TutorialRoom2", "30 tap btnPlay\n");
        play.RunTo(PlayFrame + 1);
        var hero = DemoHero(Tut.clone)!;
        play.RunTo(PlayFrame + 5 * 60);
        Assert.Equal(IDLE_STATE.CELING, hero.IdleState);
        Assert.True(hero.Node.Position.Y > 8f, $"hero at {hero.Node.Position}");
    }

    [Fact]
    public void The_scripted_hero_leaves_the_players_hero_pointer_and_loss_alone()
    {
        using var play = Room("TutorialRoom1", "30 tap btnPlay\n");
        play.RunTo(PlayFrame + 1);
        var real = play.Hero!;
        Assert.Same(real, PlayerController.Instance);

        // a lost run stays lost, whatever rounds start meanwhile
        PlayerController.isGameOver = true;
        play.RunTo(PlayFrame + 3 * 360 + 10);
        Assert.Equal(4, Tut.Round);
        Assert.True(PlayerController.isGameOver);
        PlayerController.isGameOver = false;

        Assert.Same(real, PlayerController.Instance);
        var demo = DemoHero(Tut.clone)!;
        Assert.True(demo.isBot);
        var input = ListenInput.Instance;
        Assert.DoesNotContain(input.actionInputDown!.GetInvocationList(), d => d.Target == demo);
        Assert.DoesNotContain(input.actionInputUp!.GetInvocationList(), d => d.Target == demo);
        // the destroyed copies' heroes are off the level's start; only the live ones listen
        var heroes = MapView.Instance.actionStartGame!.GetInvocationList()
            .Select(d => d.Target).OfType<PlayerController>().ToList();
        Assert.All(heroes, h => Assert.True(h.Exists));
        Assert.Equal(2, heroes.Count);

        // a press on the play area moves the player's hero, not the scripted one
        play.Add(new Step(play.Frame + 1, StepKind.Down, 540, 1200, null, 0));
        play.RunTo(play.Frame + 3);
        Assert.Equal(ACTION_STATE.SEE, real.ActionState);
        Assert.Null(play.Fault);
    }

    [Fact]
    public void Winning_the_room_hides_the_inset_and_ends_the_loop()
    {
        string solution = File.ReadAllText(Path.Combine(GameFixture.RepoRoot, "tools", "levels", "solutions", "TutorialRoom1.txt"));
        using var play = Room("TutorialRoom1", solution);
        Assert.True(play.RunUntil(p => p.Outcome == RunOutcome.Won, 1500), $"not won: {play.Fault}");
        Assert.True(Tut.IsHidden);
        Assert.False(Tut.miniScreen!.ActiveSelf);
        Assert.False(Tut.hand!.ActiveSelf);
        Assert.False(Tut.miniCamera!.Enabled);
        int round = Tut.Round;
        play.RunTo(play.Frame + 800);
        Assert.Equal(round, Tut.Round);
        Assert.True(Tut.clone == null);
        Assert.Null(play.Fault);
    }
}
