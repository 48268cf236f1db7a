using Vortana;
using Vortana.Engine;

/// <summary>Shakes the camera after a kill. Scaffolding: the field the enemies write, filled in with the camera work.</summary>
public class CameraShake : Singleton<CameraShake>
{
    public Node? camTransform;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
}
