using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.UI;

namespace Vortana;

/// <summary>
/// The boot scene's loading bar: a thousand small steps, then the gameplay scene. Usually the service layer gets
/// there first (consent, the ad layer and the remote configuration answer within a moment, or an app-open ad
/// closes) and hands over early through <see cref="HandOver"/>; the bar is the way on when they do not.
/// </summary>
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
        HandOver("the loading bar is full");
    }

    /// <summary>
    /// Leaves the boot for the gameplay scene, once: nothing when the boot has already handed over or is not the
    /// scene on show (a run started straight in the gameplay scene, or an app-open ad closing after the hand-over).
    /// </summary>
    public static void HandOver(string why)
    {
        if (isLoadingComplete) return;
        Go(why);
    }

    /// <summary>
    /// The app-open ad stopped the bar when it opened (<see cref="isLoadingComplete"/>); its close takes the boot on,
    /// unless the gameplay scene is already up.
    /// </summary>
    public static void HandOverAfterAd(string why) => Go(why);

    static void Go(string why)
    {
        var rt = Runtime.CurrentOrNull;
        if (rt == null || rt.Scenes.ActiveName != GameScenes.Boot) return;
        isLoadingComplete = true;
        Log.Info("boot: to the gameplay scene (" + why + ")");
        rt.Scenes.LoadScene(1);
    }
}
