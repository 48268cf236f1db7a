using System.Numerics;
using Vortana;
using Vortana.Engine;
using Vortana.Engine.Platform;

/// <summary>
/// Shakes the camera after a kill: a dying enemy writes <see cref="shakeDuration"/>, and for that long (scaled
/// seconds) <see cref="camTransform"/> jumps to a random point within <see cref="shakeAmount"/> of its rest
/// position, then goes back exactly to rest. Shake the camera node itself, never the rig above it that the level
/// map moves with the hero: the shake puts its node back at rest every frame and would undo the follow.
/// </summary>
public class CameraShake : Singleton<CameraShake>
{
    public Node? camTransform;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;

    /// <summary>The rest local position of <see cref="camTransform"/>, taken when the shake is switched on.</summary>
    [NotSerialized] public Vector3 originalPos;

    // The shake's own random stream: a kill's shake must not change what the game's random draws give later.
    readonly Rng _rng = new(0x5A4E);
    float _lastLeft;
    Node? _restOf;   // the node originalPos was taken from

    public override void Awake()
    {
        camTransform ??= Node;
    }

    public override void OnEnable() => TakeRest();

    void TakeRest()
    {
        _restOf = camTransform;
        if (camTransform != null) originalPos = camTransform.LocalPosition;
    }

    public override void Update()
    {
        // a node handed over after the shake was switched on rests where it was then, not where the old one did
        if (camTransform != _restOf) TakeRest();
        var target = camTransform;
        if (target == null || !target.Exists) return;
        if (shakeDuration > 0f)
        {
            // written since the last frame: a new shake (or a new kill's time over the rest of one)
            if (shakeDuration != _lastLeft && GameEvents.IsOpen)
                GameEvents.Emit("camera", ("what", "shake"), ("duration", shakeDuration));
            target.LocalPosition = originalPos + _rng.InsideUnitSphere() * shakeAmount;
            shakeDuration -= Time.DeltaTime * decreaseFactor;
        }
        else if (_lastLeft > 0f || shakeDuration < 0f)
        {
            // back to rest once, when the shake is over: between shakes the camera is free to move (the duel's
            // opening flight moves it)
            shakeDuration = 0f;
            target.LocalPosition = originalPos;
        }
        _lastLeft = shakeDuration;
    }
}
