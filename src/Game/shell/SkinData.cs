/*
 * Plain serializable record of one skin's id, unlock level and tier; the copy constructor
 * duplicates all three values, so the copy changes independently.
 */
namespace Vortana;

public enum SKIN_TYPE { NORMAL = 0, RARE = 1, EPIC = 2 }

/// <summary>One skin of the skin lists.</summary>
[Serializable]
public class SkinData
{
    public int skinID;
    public int levelUnlockSkin;
    public SKIN_TYPE skinType;

    public SkinData() { }

    public SkinData(SkinData other)
    {
        skinID = other.skinID;
        levelUnlockSkin = other.levelUnlockSkin;
        skinType = other.skinType;
    }
}
