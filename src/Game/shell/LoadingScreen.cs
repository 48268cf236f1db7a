using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.UI;

namespace Vortana;

/// <summary>The boot scene's loading bar: a thousand small steps, then the gameplay scene.</summary>
public sealed class LoadingScreen : Component
{
    public UiRect? loading;

    /// <summary>Set right before the boot hands over to the gameplay scene (by the bar or by the ad layer).</summary>
    public static bool isLoadingComplete;

    public override void Awake() => StartSequence(Load());

    IEnumerator<Wait> Load()
    {
        for (int i = 0; i < 1000; i++)
        {
            if (isLoadingComplete) yield break;   // the ad layer got there first
            if (loading != null) loading.SizeDelta = new Vector2(i * 0.73f, 54f);
            yield return Wait.Seconds(0.001f);
        }
        if (isLoadingComplete) yield break;
        isLoadingComplete = true;
        Scenes.LoadScene(1);
    }
}
