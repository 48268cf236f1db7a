using System.Globalization;
using Vortana.Engine;
using Vortana.Engine.Assets;
using Vortana.Engine.Rendering;

namespace Vortana.UI;

/// <summary>
/// Where the pictures and preview models of a skin live. A picture that is missing leaves its image empty
/// (the asset database says so once per path, as a warning); nothing here fails.
/// </summary>
public static class SkinPictures
{
    public const string IconPrefix = "Img/IconSkin/Char_";
    public const string LockedSuffix = "_LOCKED";
    public const string AvatarPrefix = "Img/AvaShop/Player_";
    public const string PreviewPrefix = "Shop/Player_";

    static string Id(int skinId) => skinId.ToString(CultureInfo.InvariantCulture);

    public static Texture? Icon(int skinId) => Load<Texture2D>(IconPrefix + Id(skinId));
    public static Texture? LockedIcon(int skinId) => Load<Texture2D>(IconPrefix + Id(skinId) + LockedSuffix);
    public static Texture? Avatar(int skinId) => Load<Texture2D>(AvatarPrefix + Id(skinId));
    public static Template? Preview(int skinId) => Load<Template>(PreviewPrefix + Id(skinId));

    static T? Load<T>(string path) where T : class =>
        Runtime.CurrentOrNull is { } rt ? rt.Assets.Load<T>(path) : null;
}
