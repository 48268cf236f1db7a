using CoreSound;
using Vortana.Engine;
using Vortana.Engine.Platform;
using Vortana.Engine.Rendering;

namespace Vortana.Controller;

/// <summary>
/// The kill-streak announcer: counts the kills of the level and answers each one from the second on with a
/// banner (one per streak step, growing; the last one stays for every further kill) shown for 3 s of game time,
/// and an announcer line from "DoubleKill" up to "Godlike". The count starts at zero with every level, since
/// loading a level builds a new announcer.
/// </summary>
public class FxComboView : Singleton<FxComboView>
{
    /// <summary>How long a banner stays, in scaled seconds (the kill slow motion stretches it).</summary>
    public const float BannerTime = 3f;

    /// <summary>The announcer's lines for a streak of 2, 3, … 8 kills; 9 and more get the last one.</summary>
    public static readonly string[] VoiceLines =
        { "DoubleKill", "TripleKill", "UltraKill", "Rampage", "Unstoppable", "WickedSick", "MonsterKill", "Godlike" };

    /// <summary>One banner effect per streak step, in growing order: element 0 answers the second kill.</summary>
    public ParticleSystem[] particles = Array.Empty<ParticleSystem>();

    [NotSerialized] public int combo;
    [NotSerialized] public ParticleSystem? lastParticle;

    /// <summary>The voice line for a streak of <paramref name="count"/> kills, or null for the first kill.</summary>
    public static string? VoiceLine(int count) => count < 2 ? null : VoiceLines[Math.Min(count, VoiceLines.Length + 1) - 2];

    /// <summary>The banner index for a streak of <paramref name="count"/> kills with <paramref name="banners"/> banners; −1 for none.</summary>
    public static int BannerIndex(int count, int banners) => count <= banners ? count - 2 : banners - 1;

    // The banners' particle buffers are made with the level, not at the kill that first shows one.
    public override void Start()
    {
        foreach (var banner in particles)
            if (banner != null && banner.Exists) Utils.ObjectPool.ReserveEffects(banner.Node);
    }

    /// <summary>Once per kill (the killed enemy's blood effect calls it, except in tutorial rooms).</summary>
    public void OnCombo()
    {
        combo++;
        int c = combo;
        int i = BannerIndex(c, particles.Length);
        if (i >= 0)
        {
            HideLast();
            var banner = particles[i];
            if (banner != null && banner.Exists)
            {
                banner.Node.SetActive(true);
                banner.Play();
                lastParticle = banner;
            }
            StopAllSequences();
            StartSequence(HideAfter(BannerTime));
        }
        var line = VoiceLine(c);
        if (line != null) SoundManager.InstanceOrNull?.Play(line);
        if (GameEvents.IsOpen) GameEvents.Emit("combo", ("count", c));
    }

    IEnumerator<Wait> HideAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        HideLast();
    }

    void HideLast()
    {
        if (lastParticle != null && lastParticle.Exists) lastParticle.Node.SetActive(false);
    }
}

/// <summary>
/// The interface half of a streak banner: its text label (on an interface canvas) shows and hides with the
/// banner's particle node, popping in from a larger size.
/// </summary>
public sealed class ComboBanner : Component
{
    public Node? label;
    /// <summary>The label's scale at the moment it appears; it settles to 1 over <see cref="popTime"/>.</summary>
    public float popScale = 1.6f;
    public float popTime = 0.18f;

    public override void OnEnable()
    {
        if (label == null || !label.Exists) return;
        label.DOKill();
        label.LocalScale = new System.Numerics.Vector3(popScale, popScale, 1f);
        label.SetActive(true);
        label.DOScale(new System.Numerics.Vector3(1f, 1f, 1f), popTime).SetEase(Ease.OutBack);
    }

    public override void OnDisable()
    {
        if (label == null || !label.Exists) return;
        label.DOKill();
        label.SetActive(false);
    }
}
