using Utils;
using Vortana.Engine;

namespace Vortana;

public enum POOL_TYPE
{
    DYNAMIC = 0, EXPLOSION = 1, AXE = 2, FX_BLOOD = 3, FX_WEB = 4, FX_HIT = 5, CASH = 6,
    FX_GET_MONEY = 7, FX_HIT_XMAS = 8, FX_CANDY = 9, GOLBIN_BOMB = 10,
}

/// <summary>One entry of the scene's pool list: a template and how many copies to make in advance.</summary>
[Serializable]
public class ItemPool
{
    public POOL_TYPE type;
    public int number;
    public Node? go;

    public ItemPool() { }
    public ItemPool(POOL_TYPE type, int number, Node? go) { this.type = type; this.number = number; this.go = go; }
}

/// <summary>The gameplay scene's pool registry: ties each pool type to a template and an initial size.</summary>
public sealed class ControlPool : Singleton<ControlPool>
{
    public List<ItemPool> listPool = new();

    public override void Start() => CreateObjectPoolInGame();

    // Effects every fight needs: a scene that does not list them gets these templates, so a kill never
    // spawns some other entry's effect in their place.
    static readonly (POOL_TYPE type, string path, int number)[] DefaultEntries =
    {
        (POOL_TYPE.FX_BLOOD, "Effects/FxBlood", 4),
        (POOL_TYPE.FX_HIT, "Effects/FxHit", 4),
    };

    public void CreateObjectPoolInGame()
    {
        AddDefaultEntries();
        foreach (var item in listPool) ObjectPool.CreatePool(item.go, item.number);
    }

    void AddDefaultEntries()
    {
        foreach (var (type, path, number) in DefaultEntries)
        {
            bool listed = false;
            foreach (var item in listPool) if (item.type == type) { listed = true; break; }
            if (listed) continue;
            var template = Vortana.Engine.Assets.Resources.Load<Vortana.Engine.Assets.Template>(path);
            if (template != null) listPool.Add(new ItemPool(type, number, template.Root));
        }
    }

    /// <summary>Index of the first entry of that type; 0 when none matches (an unlisted type spawns the first entry's template).</summary>
    public int GetIndexPool(POOL_TYPE type)
    {
        for (int i = 0; i < listPool.Count; i++) if (listPool[i].type == type) return i;
        return 0;
    }

    /// <summary>A pooled copy of the type's template under <paramref name="parentObject"/>, active, at local zero.</summary>
    public Node? CreatePoolByType(Node? parentObject, POOL_TYPE type)
    {
        if (listPool.Count == 0) { Log.Warn($"no pool entries for {type}"); return null; }
        var go = listPool[GetIndexPool(type)].go;
        if (go == null) return null;
        var obj = ObjectPool.Spawn(go, parentObject);
        obj.SetActive(true);
        return obj;
    }

    public void Remove(Node poolObject) => ObjectPool.Recycle(poolObject);
}

/// <summary>Gives a pooled object back after <see cref="time"/> seconds of scaled time each time it becomes active.</summary>
public sealed class AutoDestroy : Component
{
    public float time = 1f;

    Action? _giveBack;

    public override void OnEnable() => StartSequence(After(time, _giveBack ??= GiveBack));
    void GiveBack() => ControlPool.Instance.Remove(Node);
    // Deactivation stops the sequence, so an object given back early is not given back twice.
}
