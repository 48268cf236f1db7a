/*
 * Routes prefixed log lines by severity and converts booleans to and from their stored forms.
 */
namespace TollgroveSDK;

public enum TG_LogType { Log, Warning, Error }

/// <summary>Small helpers of the service layer; its log lines carry the layer's prefix.</summary>
public static class TG_Utils
{
    public const string Prefix = "====> Tollgrove SDK: ";

    public static void Log(string message, TG_LogType type = TG_LogType.Log)
    {
        switch (type)
        {
            // The full name is needed: plain Log here means this class's own method.
            case TG_LogType.Warning: Vortana.Engine.Log.Warn(Prefix + message); break;
            case TG_LogType.Log: Vortana.Engine.Log.Info(Prefix + message); break;
            default: Vortana.Engine.Log.Error(Prefix + message); break;
        }
    }

    public static int BoolToInt(bool b) => b ? 1 : 0;
    public static bool IntToBool(int i) => i == 1;
    /// <summary>
    /// Case is ignored but spaces count: "TRUE" passes, "1" and " true" do not.
    /// </summary>
    public static bool StringToBool(string? s) => s != null && s.ToLowerInvariant() == "true";
}
