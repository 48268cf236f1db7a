using Vortana.Engine;

namespace Vortana;

/// <summary>
/// The game's scene singleton: found on first use in the loaded scenes, else created on a new node named
/// "_SingleBehaviour_&lt;" + full type name + "&gt;". Nothing is kept across a scene load: the first request
/// after a load finds the new scene's object.
/// </summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance is null || !_instance.Exists || _instance.Node.Runtime != Runtime.CurrentOrNull)
            {
                _instance = World.FindObjectOfType<T>(includeInactive: true);
                _instance ??= new Node("_SingleBehaviour_<" + typeof(T).FullName + ">").AddComponent<T>();
            }
            return _instance;
        }
    }

    /// <summary>The live instance if there is one, without creating it.</summary>
    public static T? InstanceOrNull
    {
        get
        {
            if (_instance is null || !_instance.Exists || _instance.Node.Runtime != Runtime.CurrentOrNull)
                _instance = Runtime.CurrentOrNull?.FindObjectOfType<T>(includeInactive: true);
            return _instance;
        }
    }
}
