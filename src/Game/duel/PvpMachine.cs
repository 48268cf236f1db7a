using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana.Duel;

/// <summary>What a duel reports to the event stream: <c>what</c> happened, to which bot (1, 2; 0 the player), its health, the tries.</summary>
public readonly record struct DuelReport(string What, int Bot, int Hp, int Tries);

/// <summary>
/// The duel controller of the arena: it keeps the bots of the match, hands each a skin of its own, flies the
/// camera over them when the match opens, and lets them attack one at a time, at least
/// <see cref="GameData.TimeBotPreAttack"/> seconds apart, in the order they became ready.
/// </summary>
public sealed class PvpMachine : Component
{
    public static PvpMachine? Instance { get; private set; }

    /// <summary>Raised for every step of a duel (search, found, opening, attack, hit, bot_down, won, lost, tries).</summary>
    public static event Action<DuelReport>? Reported;

    /// <summary>Time since level load of the last attack given out (or since the queue last filled).</summary>
    [NotSerialized] public float TIME_OF_ATTACK;
    [NotSerialized] public readonly List<BotPvp> listAction = new();
    [NotSerialized] public readonly List<BotPvp> listBot = new();
    [NotSerialized] public readonly List<int> listBossSkinId = new();

    /// <summary>Every bot that ever registered, in order: a bot keeps its number after it is out.</summary>
    readonly List<BotPvp> _numbered = new();
    readonly List<int> _candidates = new();

    // The fighters' bodies pass through one another: the bots' hit zones decide every touch. Solid bodies would
    // shove a bot clinging to a wall (its gravity off) into the air, where it drifts on.
    static readonly string[] BodyLayers = { "Player", "PlayerMove", "PlayerBack" };
    readonly List<(int A, int B)> _madeIgnore = new();

    public override void Awake()
    {
        Instance = this;
        for (int i = 0; i < BodyLayers.Length; i++)
            for (int j = i; j < BodyLayers.Length; j++)
            {
                int a = Layers.NameToLayer(BodyLayers[i]), b = Layers.NameToLayer(BodyLayers[j]);
                if (a < 0 || b < 0 || Phys.GetIgnoreLayerCollision(a, b)) continue;
                Phys.IgnoreLayerCollision(a, b);
                _madeIgnore.Add((a, b));
            }
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        // other rooms (the tutorial's scripted heroes) keep the world as it was
        for (int i = 0; i < _madeIgnore.Count; i++) Phys.IgnoreLayerCollision(_madeIgnore[i].A, _madeIgnore[i].B, false);
        _madeIgnore.Clear();
    }

    public static void Report(string what, int bot = 0, int hp = 0)
    {
        Reported?.Invoke(new DuelReport(what, bot, hp, PvpTries.Count));
    }

    // ------------------------------------------------------------------ the bots of the match

    public void AddBot(BotPvp bot)
    {
        if (listBot.Contains(bot)) return;
        listBot.Add(bot);
        if (!_numbered.Contains(bot)) _numbered.Add(bot);
    }

    public void RemoveBot(BotPvp bot)
    {
        if (listBot.Remove(bot)) RemoveAction(bot);
    }

    public int CountBot() => listBot.Count;

    /// <summary>The bot's number in the match, from 1 (0 for none).</summary>
    public int NumberOf(BotPvp bot) => _numbered.IndexOf(bot) + 1;

    /// <summary>The skin of bot number <paramref name="index"/> (from 0) in registration order.</summary>
    public int GetSkinId(int index)
    {
        if (index >= 0 && index < _numbered.Count) return _numbered[index].GetSkinId();
        if (index >= 0 && index < listBossSkinId.Count) return listBossSkinId[index];
        return 2;
    }

    /// <summary>
    /// A skin for a new bot: never skin 1, never the player's, never one already given, and only one that has a
    /// model; each that qualifies is equally likely. When none is left a given skin is worn again rather than
    /// the duel waiting for one.
    /// </summary>
    public int CreateBossSkinId(int skinId)
    {
        CollectSkins(skinId, excludeGiven: true);
        if (_candidates.Count == 0)
        {
            CollectSkins(skinId, excludeGiven: false);
            Log.Warn($"duel: no unused skin left for a bot; one is worn twice");
        }
        int id = _candidates.Count > 0 ? _candidates[Rand.Range(0, _candidates.Count)] : 2;
        listBossSkinId.Add(id);
        return id;
    }

    void CollectSkins(int playerSkin, bool excludeGiven)
    {
        _candidates.Clear();
        var assets = Node.Runtime?.Assets;
        AddSkins(GameData.SkinDataMain, playerSkin, excludeGiven, assets);
        AddSkins(GameData.SkinDataXmas, playerSkin, excludeGiven, assets);
    }

    void AddSkins(List<SkinData>? list, int playerSkin, bool excludeGiven, Vortana.Engine.Assets.AssetDatabase? assets)
    {
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s == null) continue;
            int id = s.skinID;
            if (id < 2 || id == playerSkin || _candidates.Contains(id)) continue;
            if (excludeGiven && listBossSkinId.Contains(id)) continue;
            if (assets != null && !assets.Exists(BotPvp.ModelPath(id), typeof(Vortana.Engine.Assets.Template))) continue;
            _candidates.Add(id);
        }
    }

    // ------------------------------------------------------------------ the opening

    /// <summary>The opening shot: the camera flies over the first two bots.</summary>
    public void ShowStartPvp()
    {
        Report("opening");
        if (listBot.Count < 2)
        {
            Log.Warn($"duel: the opening needs two bots, the arena has {listBot.Count}");
            return;
        }
        CameraController.InstanceOrNull?.ShowStartPvp(listBot[0].Node, listBot[1].Node);
    }

    // ------------------------------------------------------------------ the attack queue

    public void AddAction(BotPvp bot)
    {
        if (listAction.Count == 0) TIME_OF_ATTACK = Time.TimeSinceLevelLoad;
        if (!listAction.Contains(bot)) listAction.Add(bot);
    }

    public void RemoveAction(BotPvp bot)
    {
        int i = listAction.IndexOf(bot);
        if (i < 0) return;
        // the head leaving (hit before its turn) starts the pause again for the next one
        if (i == 0) TIME_OF_ATTACK = Time.TimeSinceLevelLoad;
        listAction.RemoveAt(i);
    }

    public override void Update()
    {
        if (listAction.Count == 0 || PlayerController.isGameOver) return;
        float now = Time.TimeSinceLevelLoad;
        if (now < TIME_OF_ATTACK + GameData.TimeBotPreAttack) return;
        var bot = listAction[0];
        listAction.RemoveAt(0);
        TIME_OF_ATTACK = now;
        if (bot == null || !bot.Exists) return;
        Report("attack", NumberOf(bot), bot.hp);
        bot.Attack();
    }
}
