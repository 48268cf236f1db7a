namespace Vortana.Engine.Assets;

/// <summary>Assets by path under the asset roots. (Placeholder until the template loader lands.)</summary>
public sealed class AssetDatabase
{
    public List<string> Roots { get; } = new();
    public T? Load<T>(string path) where T : class => null;
}
