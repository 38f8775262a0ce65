using Ramparts.Engine;

namespace Ramparts.Game.Framework.Animation;

/// <summary>
/// The baked clips of one character type: their lengths, the clip to start with, and the material whose
/// shader holds the baked data. The index of a clip in <see cref="Data"/> is its number everywhere.
/// </summary>
public class BakedAnimationSet : DataAsset
{
    /// <summary>One baked clip.</summary>
    public struct AnimationData
    {
        /// <summary>Length in seconds at speed 1.</summary>
        public float Duration;

        public AnimationData(float duration) => this.Duration = duration;
    }

    /// <summary>The clip an animator starts with.</summary>
    public int StartingIndex;
    public Material? Material;
    public AnimationData[] Data = Array.Empty<AnimationData>();

    public int GetCount() => Data.Length;

    public AnimationData GetData(int index) => Data[index];

    /// <summary>Whether <paramref name="index"/> names a clip of this asset.</summary>
    public bool HasClip(int index) => (uint)index < (uint)Data.Length;

    public Material? GetMaterial() => Material;
}
