using Vortana.Engine.Assets;

namespace TollgroveSDK;

/// <summary>One remote variable: its name (also its stored key), its kind and its in-game default.</summary>
[Serializable]
public class RemoteConfigData
{
    public enum DATA_TYPE { NUMBER = 0, BOOLEAN = 1, STRING = 2 }

    public string VariableName = "";
    public DATA_TYPE Type;
    public string DefaultValue = "";
}

/// <summary>The table of known remote variables with their defaults ("RemoteConfig/RemoteConfigData").</summary>
public sealed class TG_RemoteConfig : DataAsset
{
    public RemoteConfigData[] data = Array.Empty<RemoteConfigData>();
    public RemoteConfigData[] Data => data;
}
