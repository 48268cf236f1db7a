using Vortana.Engine;

namespace TollgroveSDK;

/// <summary>
/// The service layer's singleton: the cached instance, else the first one found in the scene, else a new
/// node named after the type. Once any instance has been destroyed (the application is quitting) it
/// answers none for the rest of the run.
/// </summary>
public abstract class TG_Singleton<T> : Component where T : Component, new()
{
    static T? _instance;
    static bool _quitting;

    public static T? Instance
    {
        get
        {
            if (_quitting) return null;
            if (_instance is null || !_instance.Exists)
            {
                _instance = World.FindObjectOfType<T>(includeInactive: true)
                            ?? new Node(typeof(T).Name).AddComponent<T>();
            }
            return _instance;
        }
    }

    public static void Reset() => _instance = null;
    public static new bool Exists() => _instance is not null && _instance.IsAlive();

    /// <summary>Forgets the quitting flag too (a fresh run in tests or after the app restarts its runtime).</summary>
    public static void ResetForNewRun() { _instance = null; _quitting = false; }

    public override void OnDestroy()
    {
        if (_instance == this) _quitting = true;
    }
}
