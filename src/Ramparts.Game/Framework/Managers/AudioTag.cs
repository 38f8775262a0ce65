using Ramparts.Engine;

namespace Ramparts.Game.Framework.Managers;

/// <summary>
/// A sound effect as designers set it up: the clip, its volume and looping, whether it plays
/// through the global pause, and a pitch that varies from play to play, at random or as a sweep
/// up and down.
/// </summary>
public sealed class AudioTag : DataAsset
{
    public const float MIN_PITCH = 0.1f;
    public const float MAX_PITCH = 3f;

    public AudioClip? clip;
    public bool loop;
    public bool ignorePause;
    public bool linearPitch;
    public float volume = 0.5f;
    public float pitch = 1f;
    public float pitchRandomization;
    public float pitchTravel = 0.01f;

    /// <summary>Position of the sweep; shared by every play of this asset.</summary>
    float linearPitchCursor;

    /// <summary>The pitch for the next play; advances the sweep when <see cref="linearPitch"/> is set.</summary>
    public float CalculatePitch()
    {
        float value;
        if (linearPitch)
        {
            linearPitchCursor += pitchTravel;
            value = PingPong(linearPitchCursor);
        }
        else value = Rng.Value;
        value = Math.Clamp(value, 0f, 1f);
        float low = pitch - pitchRandomization, high = pitch + pitchRandomization;
        float p = low + (high - low) * value;
        return float.IsFinite(p) ? Math.Clamp(p, MIN_PITCH, MAX_PITCH) : 1f;
    }

    /// <summary>A triangle wave over [0, 1]: up from 0 to 1, back down to 0 by 2, and so on.</summary>
    static float PingPong(float t)
    {
        if (!float.IsFinite(t)) return 0f;
        float m = t - 2f * MathF.Floor(t / 2f);
        return 1f - MathF.Abs(m - 1f);
    }
}
