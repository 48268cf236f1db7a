using TollgroveSDK;
using Vortana.Engine;
using Vortana.Engine.Assets;

namespace Vortana;

/// <summary>
/// Decides which level template this gameplay scene plays (duel arena, event level, tutorial room or
/// campaign template) and instantiates it when the scene starts.
/// </summary>
public sealed class LoadLevel : Component
{
    /// <summary>Campaign template to use instead of the stored play level (0 = use the stored one).</summary>
    public int level;

    /// <summary>
    /// Set from the command line for testing: when above 0, every campaign scene plays exactly the template of
    /// that number (no tutorial room, no boss shift, no re-pick) and nothing is stored.
    /// </summary>
    public static int DebugLevel;

    /// <summary>Asset path chosen at the last scene start, and whether a template was found under it.</summary>
    public static string? LastPath { get; private set; }
    public static bool LastFound { get; private set; }
    public static event Action<string, bool>? LevelLoaded;

    public Node? levelObject;

    public override void Start()
    {
        string path = ChoosePath();
        var template = Resources.Load<Template>(path);
        LastPath = path;
        LastFound = template != null;
        if (template != null) levelObject = World.Instantiate(template.Root);
        LevelLoaded?.Invoke(path, template != null);
        if (Vortana.Engine.Platform.GameEvents.IsOpen)
            Vortana.Engine.Platform.GameEvents.Emit("level_loaded", ("path", path), ("found", template != null));
    }

    /// <summary>The asset path of the level to play, by the mode flags and the campaign rule.</summary>
    public string ChoosePath()
    {
        if (UIManager.PvpMode) return "Levels/Level Pvp";
        if (!UIManager.MainMode) return "LevelsXmas/Level " + Data.GetLevelPlayXmas();

        if (DebugLevel > 0)
        {
            level = DebugLevel;
            return "Levels/Level " + level;
        }

        if (level == 0) level = Data.GetPlayLevel();
        int room = CheckTutorialRoom();
        if (room != -1) return "Levels/TutorialRoom" + room;

        bool showBoss = TG_Data.GetBoolData(TG_Config.FIREBASE_SHOW_BOSS);
        if (!showBoss && level >= 10) level = ShiftPastBossLevels(level);
        int c = CampaignBound(showBoss);
        int campaign = Data.GetLevel();
        // a level whose template is not shipped is picked again among those that are, as a level past the end is:
        // an empty room would leave the campaign with no way on
        bool invalid = (campaign % 10 != 0 && level % 10 == 0) || level < 1 || level > c || !TemplateExists(level);
        if (invalid)
        {
            int r = PickRandom(showBoss, c, bossLevel: showBoss && campaign % 10 == 0);
            if (r > 0)
            {
                level = r;
                Data.SetPlayLevel(r);
            }
        }
        return "Levels/Level " + level;
    }

    /// <summary>
    /// A random template for an invalid choice or a level past the campaign: a boss template 10..70 for a boss
    /// level, else one of 5..70 within the bound, not the template played last and no boss template while boss
    /// levels are off; up to 50 draws. Only templates that exist are taken. When the draws find none, the pick
    /// falls back to an existing template chosen at random among those closest to the rule; 0 when no campaign
    /// template exists at all.
    /// </summary>
    static int PickRandom(bool showBoss, int c, bool bossLevel)
    {
        int last = Data.GetLastLevel();
        for (int attempt = 0; attempt < 50; attempt++)
        {
            if (bossLevel)
            {
                int b = 10 * Rand.Range(1, 8);
                if (TemplateExists(b)) return b;
                continue;
            }
            int r = Rand.Range(5, 71);
            if (AcceptRandom(r, c, showBoss, last) && TemplateExists(r)) return r;
        }
        // which templates exist, looked up once for every rule and both passes
        Span<bool> has = stackalloc bool[CONFIG.TOTAL_LEVEL_NORMAL + 1];
        for (int n = 1; n <= CONFIG.TOTAL_LEVEL_NORMAL; n++) has[n] = TemplateExists(n);
        for (int rule = bossLevel ? 0 : 1; rule <= 3; rule++)
        {
            int count = 0;
            for (int n = 1; n <= CONFIG.TOTAL_LEVEL_NORMAL; n++)
                if (has[n] && Fallback(rule, n, c, showBoss, last)) count++;
            if (count == 0) continue;
            int pick = Rand.Range(0, count);
            for (int n = 1; n <= CONFIG.TOTAL_LEVEL_NORMAL; n++)
                if (has[n] && Fallback(rule, n, c, showBoss, last) && pick-- == 0) return n;
        }
        return 0;
    }

    // The fallback rules among existing templates, strictest first: a boss template; the random rule; any template
    // within the bound (no boss template while they are off); any campaign template.
    static bool Fallback(int rule, int n, int c, bool showBoss, int last) => rule switch
    {
        0 => n % 10 == 0,
        1 => AcceptRandom(n, c, showBoss, last),
        2 => n <= c && (showBoss || n % 10 != 0),
        _ => true,
    };

    static bool TemplateExists(int n) => Runtime.Current.Assets.Exists("Levels/Level " + n, typeof(Template));

    /// <summary>With boss levels off, play levels 10 and up skip the boss templates (10 → 11, 19 → 21, 63 → 69).</summary>
    public static int ShiftPastBossLevels(int lv)
    {
        if (lv >= 10 && lv <= 18) return lv + 1;
        if (lv >= 19 && lv <= 27) return lv + 2;
        if (lv >= 28 && lv <= 36) return lv + 3;
        if (lv >= 37 && lv <= 45) return lv + 4;
        if (lv >= 46 && lv <= 54) return lv + 5;
        if (lv >= 55 && lv <= 63) return lv + 6;
        return lv;
    }

    /// <summary>70 templates with boss levels on, 63 non-boss ones with them off.</summary>
    public static int CampaignBound(bool showBoss) => showBoss ? CONFIG.TOTAL_LEVEL_NORMAL : 63;

    static bool AcceptRandom(int r, int c, bool showBoss, int last) =>
        r <= c && r >= 5 && r != last && (showBoss || r % 10 != 0);

    /// <summary>1, 2 or 3 when the next campaign level is preceded by an unfinished tutorial room, else −1.</summary>
    public static int CheckTutorialRoom()
    {
        int p = Data.GetPlayLevel();
        if (p == 1 && Prefs.GetInt("TUT_ROOM_1", 0) == 0) return 1;
        if (p == 3 && Prefs.GetInt("TUT_ROOM_2", 0) == 0) return 2;
        if (p == 4 && Prefs.GetInt("TUT_ROOM_3", 0) == 0) return 3;
        return -1;
    }

    /// <summary>Marks the room that belongs to the current play level as finished.</summary>
    public static void SaveRoomTutorial()
    {
        switch (Data.GetPlayLevel())
        {
            case 1: Prefs.SetInt("TUT_ROOM_1", 1); break;
            case 3: Prefs.SetInt("TUT_ROOM_2", 1); break;
            case 4: Prefs.SetInt("TUT_ROOM_3", 1); break;
        }
    }

    /// <summary>The room number shown on the end-of-tutorial screen.</summary>
    public static int GetIndexTutorial() => Data.GetPlayLevel() switch { 1 => 1, 3 => 2, _ => 3 };

    /// <summary>
    /// Advances the stored campaign after a win: last level ← play level, campaign level ← <paramref name="nextLevel"/>
    /// (0: the stored level + 1), then the next template by the same rule as the scene start (in order up to the
    /// bound, then random picks). The result screen's reward is its one caller in play.
    /// </summary>
    public static void AdvanceCampaign(int nextLevel = 0)
    {
        Data.SetLastLevel(Data.GetPlayLevel());
        int n = nextLevel > 0 ? nextLevel : Data.GetLevel() + 1;
        Data.SetLevel(n);
        bool showBoss = TG_Data.GetBoolData(TG_Config.FIREBASE_SHOW_BOSS);
        int c = CampaignBound(showBoss);
        if (n <= c) { Data.SetPlayLevel(n); return; }
        int r = PickRandom(showBoss, c, bossLevel: showBoss && n % 10 == 0);
        if (r > 0) Data.SetPlayLevel(r);
    }
}
