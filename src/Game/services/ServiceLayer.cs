using Vortana.Engine;

namespace TollgroveSDK;

/// <summary>
/// The service layer's node: the remote configuration and analytics, the ad façade with its formats, the reports,
/// the consent step and the app-open ad. The boot scene carries it; a run that starts straight in another scene
/// makes it here, so consent, ads and analytics work the same way there.
/// </summary>
public static class ServiceLayer
{
    public const string NodeName = "Services";

    /// <summary>Makes the service node unless one is already there.</summary>
    public static Node Start()
    {
        var existing = World.FindObjectOfType<MediationManager>(includeInactive: true);
        if (existing != null) return existing.Node;
        var n = new Node(NodeName);
        n.AddComponent<FirebaseManager>();
        n.AddComponent<MediationManager>();
        n.AddComponent<SDKManager>();
        n.AddComponent<UMPManager>();
        n.AddComponent<AppOpenAdManager>();
        n.DontDestroyOnLoad();
        return n;
    }
}
