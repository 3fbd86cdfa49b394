using System.Collections;
using Engine;

namespace Talvane;

// Sounds, fades and the looped sound of the whirl.
public sealed partial class Agent
{
    private const float FadeSpeed = 4f;

    public void SoundPlay(AudioClip? clip)
    {
        if (clip is not null && _audio is not null)
        {
            _audio.PlayOneShot(clip);
        }
    }

    public void SoundPlayStep() => SoundPlay(StepSound);

    public void SoundPlayRoll() => SoundPlay(RollSound);

    public void SoundPlayBerserk() => SoundPlay(BerserkSound);

    public void SoundPlayHit() => SoundPlay(AttackHitSound);

    public void SoundPlayMiss() => SoundPlay(AttackMissSound);

    public void SoundPlayBlockHit() => SoundPlay(AttackBlockSound);

    public void SoundPlayPrepareAttack() => SoundPlay(PrepareAttackSound);

    public void SoundPlayKnockdown() => SoundPlay(SoundDataManager.Instance?.KnockDownSound);

    public void SoundPlayWeaponOff() => SoundPlay(WeaponOff);

    /// <summary>Plays a clip in a loop after a delay, fading it in and, before the end of its time, out; nothing without a sound source.</summary>
    public void PlayLoopSound(AudioClip clip, float delay, float time, float fadeInTime, float fadeOutTime)
    {
        if (_audio is not null)
        {
            RunCoroutine(LoopSoundRoutine.Take(_audio, clip, delay, time, fadeInTime, fadeOutTime));
        }
    }

    private IEnumerator FadeIn()
    {
        if (TransparentMaterial is null || _renderer is null)
        {
            yield break;
        }

        yield return WaitForEndOfFrame.Instance;
        Material? material = PutFadeMaterial(_renderer);
        if (material is null)
        {
            yield break;
        }

        float alpha = 0f;
        material.SetColor(Material.ColorProperty, new Color(1f, 1f, 1f, alpha));
        while (alpha < 1f)
        {
            alpha = System.MathF.Min(1f, alpha + (FadeSpeed * Time.DeltaTime));
            material.SetColor(Material.ColorProperty, new Color(1f, 1f, 1f, alpha));
            yield return WaitForEndOfFrame.Instance;
        }

        material.SetColor(Material.ColorProperty, Color.White);
        if (DiffuseMaterial is not null)
        {
            _renderer.SharedMaterial = DiffuseMaterial;
        }
    }

    private IEnumerator FadeOut(float delay)
    {
        if (_fadeOutWait is null || _fadeOutWait.Seconds != delay)
        {
            _fadeOutWait = new WaitForSeconds(delay);
        }

        yield return _fadeOutWait;

        // Without a fade material the body simply goes back to its pool after the delay.
        if (TransparentMaterial is not null && _renderer is not null)
        {
            CombatEffectsManager.Instance?.PlayDisappearEffect(Position, Forward);
            SpriteEffectsManager.Instance?.ReleaseShadow(_gameObject);
            Material? material = PutFadeMaterial(_renderer);
            float alpha = 1f;
            material?.SetColor(Material.ColorProperty, new Color(1f, 1f, 1f, alpha));
            while (material is not null && alpha > 0f)
            {
                alpha = System.MathF.Max(0f, alpha - (FadeSpeed * Time.DeltaTime));
                material.SetColor(Material.ColorProperty, new Color(1f, 1f, 1f, alpha));
                yield return null;
            }
        }

        Mission.Instance?.ReturnHuman(_gameObject);
    }

    // PERF: the renderer's own copy of the fade material is made once per character, at its first
    // spawn, and put back for every fade (each new assignment of the shared one made a new copy).
    private Material? PutFadeMaterial(Renderer renderer)
    {
        if (_fadeMaterial is null || _fadeSource != TransparentMaterial)
        {
            renderer.SharedMaterial = TransparentMaterial;
            _fadeSource = TransparentMaterial;
            _fadeMaterial = renderer.Material;
            return _fadeMaterial;
        }

        renderer.SharedMaterial = _fadeMaterial;
        return _fadeMaterial;
    }
}
