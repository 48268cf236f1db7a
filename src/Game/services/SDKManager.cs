namespace TollgroveSDK;

// PLACEHOLDER: the analytics work replaces the bodies; the signatures are what the screens call.
/// <summary>The analytics and attribution reports of level starts and wins.</summary>
public sealed class SDKManager : TG_Singleton<SDKManager>
{
    public static void PushStartLevelFirebase(int level) { }
    public static void PushWinLevelFirebase(int level) { }
    public static void PushCompletedLevelAF(int level) { }
}
