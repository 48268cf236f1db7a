using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Rendering;

namespace Vortana;

/// <summary>
/// The level being played: its enemies and bosses, the start of play, and the camera rig that follows the
/// hero's height between three anchors. Every level template carries its own.
/// </summary>
public sealed class MapView : Singleton<MapView>
{
    public Node? _cameraAnchorBottomTrans;
    public Node? _cameraAnchorTopTrans;
    public Node? _cameraAnchorMinTrans;
    public PlayerController? _player;
    public Node? bg;
    public bool isTutorial;
    public bool isPVP;

    /// <summary>Start of play: the hero and the duel bot add their StartGame here when they are created.</summary>
    [NotSerialized] public Action? actionStartGame;

    [NotSerialized] public Node? _cameraTrans;
    [NotSerialized] public List<EnemyController> listEnemy = new();
    [NotSerialized] public List<BossController> listBoss = new();
    [NotSerialized] public float startCameraY;
    [NotSerialized] public float startBgY;
    [NotSerialized] public bool followCharacter = true;

    public override void Start()
    {
        _cameraTrans = Camera.Main?.Node.Parent;
        if (_cameraTrans != null) startCameraY = _cameraTrans.Position.Y;
        if (bg != null) startBgY = bg.Position.Y;
        StartSequence(After(0.05f, () => UIManager.InstanceOrNull?.SetEnemyList(listEnemy, listBoss)));
    }

    public void AddEnemy(EnemyController enemy) => listEnemy.Add(enemy);
    public void AddBoss(BossController boss) => listBoss.Add(boss);

    /// <summary>Live enemies and bosses; when none is left the camera stops following.</summary>
    public int CountEnemyAlive()
    {
        int total = 0;
        foreach (var e in listEnemy)
            if (e.Exists && e.Node.ActiveInHierarchy && e.isAlive) total++;
        foreach (var b in listBoss)
            if (b.Exists && b.Node.ActiveInHierarchy && b.isAlive) total++;
        if (total == 0) followCharacter = false;
        return total;
    }

    /// <summary>
    /// The nearest live enemy within <paramref name="foresight"/> of the object (the earlier one on a tie).
    /// A destroyed entry ends the search with none, as the game has always done.
    /// </summary>
    public EnemyController? CheckNearEnemy(Node checkObject, float foresight)
    {
        EnemyController? best = null;
        float bestDistance = 9999f;
        var p = checkObject.Position;
        foreach (var e in listEnemy)
        {
            if (!e.Exists) return null;
            if (!e.Node.ActiveInHierarchy || !e.isAlive) continue;
            float d = System.Numerics.Vector3.Distance(e.Node.Position, p);
            if (d <= foresight && d < bestDistance) { best = e; bestDistance = d; }
        }
        return best;
    }

    public void OnStartGame() => StartSequence(StartOfPlay());

    IEnumerator<Wait> StartOfPlay()
    {
        if (isPVP)
        {
            followCharacter = false;
            UIManager.InstanceOrNull?.ShowCountTimeGamePlay();
            Vortana.Duel.PvpMachine.Instance?.ShowStartPvp();
            yield return Wait.Seconds(4f);
            followCharacter = true;
        }
        actionStartGame?.Invoke();
        yield return Wait.Seconds(0.2f);
        foreach (var e in listEnemy.ToArray()) if (e.Exists) e.OnStartGame();
        foreach (var b in listBoss.ToArray()) if (b.Exists) b.OnStartGame();
    }

    public void StopFollow() => followCharacter = false;

    public void CheckScoreEnemyXmas(int playerScore)
    {
        foreach (var e in listEnemy) if (e.Exists) e.CheckScore(playerScore);
    }

    public void ClickReset()
    {
        PlayerController.isGameOver = false;
        Scenes.LoadScene("GamePlay");
    }

    public override void LateUpdate()
    {
        if (!followCharacter || _player == null || !_player.Exists || _cameraTrans == null) return;
        if (_cameraAnchorMinTrans == null || _cameraAnchorBottomTrans == null || _cameraAnchorTopTrans == null) return;
        float rig = CameraHeight(_player.Node.Position.Y, _cameraAnchorMinTrans.Position.Y,
                                 _cameraAnchorBottomTrans.Position.Y, _cameraAnchorTopTrans.Position.Y);
        var cp = _cameraTrans.Position;
        _cameraTrans.Position = new System.Numerics.Vector3(cp.X, rig, cp.Z);
        if (bg != null)
        {
            var bp = bg.Position;
            bg.Position = new System.Numerics.Vector3(bp.X, startBgY + (rig - startCameraY), bp.Z);
        }
    }

    /// <summary>The rig's height for a hero at height <paramref name="y"/>: three bands, continuous at their edges.</summary>
    public static float CameraHeight(float y, float min, float bottom, float top)
    {
        if (y < min) return y + 5.35f;
        if (y < bottom) return y + 5.35f - 4.45f * (y - min) / (bottom - min);
        return MathF.Min(y, top) + 0.9f;
    }
}
