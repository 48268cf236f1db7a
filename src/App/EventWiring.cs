using Vortana.Engine;
using Vortana.Engine.Audio;
using Vortana.Engine.Platform;

namespace Vortana.App;

/// <summary>
/// Streams what the engine does to the event stream: <c>scene_loaded</c>, <c>pref_set</c>, <c>sound</c>,
/// <c>log</c> (the clock writes <c>time_scale</c> itself). Only hooked up when a stream is open, so a normal run pays nothing.
/// Made before the preference store opens, so what the store says while opening (a damaged file set aside, a file
/// it cannot save to) reaches the stream as <c>log</c> lines too; the store is attached once it is open.
/// </summary>
internal sealed class EventWiring : IDisposable
{
    readonly List<Action> _undo = new();

    public EventWiring()
    {
        if (!GameEvents.IsOpen) return;

        Action<AudioSource, AudioClip> onPlayed = static (_, clip) => GameEvents.Emit("sound", ("name", clip.Name));
        AudioSource.Played += onPlayed;
        _undo.Add(() => AudioSource.Played -= onPlayed);

        Action<string> onLine = static line => GameEvents.Emit("log", ("line", line));
        Log.AddListener(onLine);
        _undo.Add(() => Log.RemoveListener(onLine));

        // Bosses: what each one does, with the hit points it has left and where it is.
        Action<Vortana.Controller.BossController, string> onBoss = static (boss, what) => GameEvents.Emit("boss",
            ("name", boss.Node.Name), ("type", boss.GetType().Name), ("hp", boss.hp), ("what", what), ("position", boss.Node.Position));
        Vortana.Controller.BossController.Reported += onBoss;
        _undo.Add(() => Vortana.Controller.BossController.Reported -= onBoss);
    }

    public void Attach(PrefStore store)
    {
        if (!GameEvents.IsOpen) return;
        Action<string, object> onSet = static (key, value) => GameEvents.Emit("pref_set", ("key", key), ("value", value));
        store.OnSet += onSet;
        _undo.Add(() => store.OnSet -= onSet);
    }

    public void Attach(Runtime rt)
    {
        if (!GameEvents.IsOpen) return;
        Action<int, string> onLoaded = static (index, name) => GameEvents.Emit("scene_loaded", ("index", index), ("name", name));
        rt.Scenes.SceneLoaded += onLoaded;
        _undo.Add(() => rt.Scenes.SceneLoaded -= onLoaded);

        // The duel: search, found, opening, attack, hit, bot_down, won, lost and tries, with the bot's number
        // (0 the player), its health and the day's tries.
        Action<Vortana.Duel.DuelReport> onDuel = static r =>
            GameEvents.Emit("duel", ("what", r.What), ("bot", r.Bot), ("hp", r.Hp), ("tries", r.Tries));
        Vortana.Duel.PvpMachine.Reported += onDuel;
        _undo.Add(() => Vortana.Duel.PvpMachine.Reported -= onDuel);

    }

    public void Dispose()
    {
        foreach (var u in _undo) u();
        _undo.Clear();
    }
}
