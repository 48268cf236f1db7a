namespace Vortana.Game.Tests.Bosses;

/// <summary>The lightning boss's levels, played through the real game with their solutions, held to what every boss level is.</summary>
public class VenomLevelTests
{
    [Theory]
    [InlineData("Levels/Level 30")]
    [InlineData("Levels/Level 60")]
    public void The_lightning_boss_stands_on_three_grounds_and_its_kill_marks_its_icon(string level) =>
        new BossLevelTests().The_boss_stands_on_three_grounds_and_its_kill_marks_its_icon(level);
}
