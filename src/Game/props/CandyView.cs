using System.Globalization;
using Vortana.Engine;
using Vortana.Engine.UI;

namespace Vortana.View;

/// <summary>A candy of the Christmas levels: shows "+" and its points in green; the event hero collects it through its child trigger tagged "Candy".</summary>
public sealed class CandyView : Component
{
    public Label? lbScore;
    public int score;

    static readonly Color ScoreGreen = new(0.2f, 0.85f, 0.3f, 1f);

    public override void Awake()
    {
        if (lbScore == null) return;
        lbScore.Text = "+" + score.ToString(CultureInfo.InvariantCulture);
        lbScore.Color = ScoreGreen;
    }

    public int GetScore() => score;
}
