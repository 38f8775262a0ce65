using Ramparts.Engine;

namespace Ramparts.Game.Framework.Animation;

/// <summary>
/// The baked clips of one character type: their lengths, the clip to start with, and the material whose
/// shader holds the baked data. The index of a clip in <see cref="data"/> is its number everywhere.
/// </summary>
public class BakedAnimationSO : DataAsset
{
    /// <summary>One baked clip.</summary>
    public struct AnimationData
    {
        /// <summary>Length in seconds at speed 1.</summary>
        public float duration;

        public AnimationData(float duration) => this.duration = duration;
    }

    /// <summary>The clip an animator starts with.</summary>
    public int startingIndex;
    public Material? material;
    public AnimationData[] data = Array.Empty<AnimationData>();

    public int GetCount() => data.Length;

    public AnimationData GetData(int index) => data[index];

    /// <summary>Whether <paramref name="index"/> names a clip of this asset.</summary>
    public bool HasClip(int index) => (uint)index < (uint)data.Length;

    public Material? GetMaterial() => material;
}
