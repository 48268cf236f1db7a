using Vortana.Engine;
using Vortana.Engine.Desktop;

namespace Vortana.App;

/// <summary>
/// The picture quality a player can choose, kept in the preference store (docs/rendering.md):
/// <c>quality_msaa</c> (1: 4× multisampling, 0: none; read when the window opens) and <c>quality_shadows</c>
/// (1: the sun's shadows, 0: none; followed while the game runs). The defaults keep 60 frames per second on a
/// machine drawing in software at the default window size: no multisampling, shadows on.
/// </summary>
internal static class Quality
{
    public const string MsaaKey = "quality_msaa";
    public const string ShadowsKey = "quality_shadows";
    public const int DefaultMsaa = 0, DefaultShadows = 1;

    public static bool Multisampling(PrefStore store) => store.GetInt(MsaaKey, DefaultMsaa) != 0;

    public static bool Shadows(PrefStore store) => store.GetInt(ShadowsKey, DefaultShadows) != 0;

    /// <summary>Sets the renderer's shadows from the store now and whenever the preference is stored again.</summary>
    public static void FollowShadows(PrefStore store, DesktopRenderer renderer)
    {
        renderer.ShadowsEnabled = Shadows(store);
        store.OnSet += (key, value) =>
        {
            if (key == ShadowsKey) renderer.ShadowsEnabled = Shadows(store);
        };
    }
}
