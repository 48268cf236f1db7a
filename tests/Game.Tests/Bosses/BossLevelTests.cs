using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Physics;
using Vortana.Harness;
using Vortana.UI;

namespace Vortana.Game.Tests.Bosses;

/// <summary>The shipped boss levels played through the real game with their solutions.</summary>
public class BossLevelTests
{
    static string Assets => Path.Combine(GameFixture.RepoRoot, "assets");

    public static TheoryData<string> BossLevels() => new() { "Levels/Level 10", "Levels/Level 40", "Levels/Level 70" };

    // Each position stands on a ground the hero can land on, apart from the others, inside the room; and the
    // boss's kill marks its icon among the enemy icons, as every other kill does.
    [Theory]
    [MemberData(nameof(BossLevels))]
    public void The_boss_stands_on_three_grounds_and_its_kill_marks_its_icon(string level)
    {
        var solution = Solution.Parse(File.ReadAllText(Path.Combine(GameFixture.RepoRoot, Solution.RelativePathFor(level))), level);
        var marks = new List<(int Icons, int Defeated)>();
        Action<int, int> onIcons = (i, d) => marks.Add((i, d));
        GamePlayScreen.IconsChanged += onIcons;
        try
        {
            using var play = new LevelPlay(LevelRoute.ForCommandLine(level)!, solution.Seed, [Assets]);
            play.Add(solution.Steps);
            Assert.True(play.RunTo(HeadlessGame.PlayTapFrame + 2), play.Fault);
            var boss = Assert.Single(MapView.Instance.listBoss);
            Assert.Equal(3, boss.posOfBoss.Length);
            var places = boss.posOfBoss.Select(p => p.Position).ToArray();
            for (int i = 0; i < 3; i++)
            {
                Assert.InRange(places[i].X, -3.8f + 0.9f, 3.8f - 0.9f);
                Assert.True(Phys.Raycast(places[i] + new Vector3(0f, 0.2f, 0f), -Vector3.UnitY, out var hit, 0.4f, Layers.GetMask("Default"))
                    && hit.Collider.Node.CompareTag("Ground"), $"position {i} of {level} is not on a ground");
                for (int j = 0; j < i; j++) Assert.True(Vector3.Distance(places[i], places[j]) > 2f);
            }
            Assert.True(play.RunUntil(p => p.Outcome == RunOutcome.Won || p.Fault != null, 3000), play.Fault ?? "no win");
            Assert.False(boss.isAlive);
            var last = marks[^1];
            Assert.Equal(MapView.Instance.listEnemy.Count + 1, last.Icons);
            Assert.Equal(last.Icons, last.Defeated);
        }
        finally { GamePlayScreen.IconsChanged -= onIcons; }
    }
}
