using Ramparts.Engine;

namespace Ramparts.Game.Framework.Managers;

/// <summary>
/// A sound effect as designers set it up: the clip, its volume and looping, whether it plays
/// through the global pause, and a pitch that varies from play to play, at random or as a sweep
/// up and down.
/// </summary>
public sealed class AudioTag : DataAsset
{
    public const float MinPitch = 0.1f;
    public const float MaxPitch = 3f;

    public AudioClip? Clip;
    public bool Loop;
    public bool IgnorePause;
    public bool LinearPitch;
    public float Volume = 0.5f;
    public float Pitch = 1f;
    public float PitchRandomization;
    public float PitchTravel = 0.01f;

    /// <summary>Position of the sweep; shared by every play of this asset.</summary>
    float _linearPitchCursor;

    /// <summary>The pitch for the next play; advances the sweep when <see cref="LinearPitch"/> is set.</summary>
    public float CalculatePitch()
    {
        float value;
        if (LinearPitch)
        {
            _linearPitchCursor += PitchTravel;
            value = PingPong(_linearPitchCursor);
        }
        else value = Rng.Value;
        value = Math.Clamp(value, 0f, 1f);
        float low = Pitch - PitchRandomization, high = Pitch + PitchRandomization;
        float p = low + (high - low) * value;
        return float.IsFinite(p) ? Math.Clamp(p, MinPitch, MaxPitch) : 1f;
    }

    /// <summary>A triangle wave over [0, 1]: up from 0 to 1, back down to 0 by 2, and so on.</summary>
    static float PingPong(float t)
    {
        if (!float.IsFinite(t)) return 0f;
        float m = t - 2f * MathF.Floor(t / 2f);
        return 1f - MathF.Abs(m - 1f);
    }
}
