using System.Numerics;
using System.Runtime.InteropServices;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Battle.Managers;

/// <summary>
/// The scene's registry of everything that can be attacked, by side. Characters and towers do not search for
/// targets themselves: they queue a request, and the manager answers up to <see cref="MaxRequestPerFrame"/>
/// of them each frame, oldest first, with the closest target of the highest priority. Range searches and
/// typed listings fill one shared buffer and return a view of it, valid until the next listing.
/// <para>
/// Priority rule: priorities start at 0; a target of a higher priority than the best so far is taken at any
/// distance, one of the same priority only when strictly closer (so equal distances keep the earlier
/// registered target). The search range bounds only priority-0 candidates; a target's own
/// <see cref="TargetableObject.MaxRangeSqr"/> bounds everyone; negative priorities are never chosen.
/// </para>
/// </summary>
public sealed class TargetDetectionManager : SceneSingleton<TargetDetectionManager>
{
    /// <summary>One queued request.</summary>
    public struct TargetRequest
    {
        /// <summary>Search radius in the ground plane; negative: unlimited.</summary>
        public float Range;
        public ITargetRequester? Requester;
        public TargetTag TargetTag;
    }

    /// <summary>Starting size of the shared result buffer; it doubles when a listing needs more.</summary>
    public const int TargetBufferSize = 1000;
    const int InitialListCapacity = 50;
    static readonly int _tagCount = Enum.GetValues<TargetTag>().Length;

    /// <summary>Requests answered per frame at most.</summary>
    public int MaxRequestPerFrame = 100;

    TargetableObject[] _targetBuffer = Array.Empty<TargetableObject>();
    readonly RequestQueue _targetRequests = new();
    readonly List<TargetableObject>[] _targetLists = new List<TargetableObject>[_tagCount];
    readonly TargetSnapshot[] _snapshots = new TargetSnapshot[_tagCount];

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        _targetBuffer = new TargetableObject[TargetBufferSize];
        for (int i = 0; i < _tagCount; i++)
        {
            _targetLists[i] = new List<TargetableObject>(InitialListCapacity);
            _snapshots[i] = new TargetSnapshot();
        }
    }

    // ---- registry ---------------------------------------------------------------------------

    /// <summary>Appends <paramref name="target"/> to the list of <paramref name="tag"/> (no duplicate check).</summary>
    public void AddTarget(TargetableObject target, TargetTag tag)
    {
        if (target == null || ListOf(tag) is not { } list) return;
        list.Add(target);
        _snapshots[(int)tag].Valid = false;
    }

    /// <summary>Removes the first occurrence of <paramref name="target"/> from the list of <paramref name="tag"/>; the others keep their order.</summary>
    public void RemoveTarget(TargetableObject target, TargetTag tag)
    {
        if (ListOf(tag) is not { } list || !list.Remove(target)) return;
        _snapshots[(int)tag].Valid = false;
    }

    public int GetTotalTargetCount(TargetTag tag) => ListOf(tag)?.Count ?? 0;

    public int GetTotalTargetCount<T>(TargetTag tag) where T : TargetableObject
    {
        if (ListOf(tag) is not { } list) return 0;
        int n = 0;
        foreach (var target in CollectionsMarshal.AsSpan(list))
            if (target is T) n++;
        return n;
    }

    // ---- requests ---------------------------------------------------------------------------

    /// <summary>Queues a request; the answer comes through <see cref="ITargetRequester.SetTarget"/> in a later update.</summary>
    public void RequestTarget(ITargetRequester requester, TargetTag targetTag, float range)
    {
        if (requester == null) return;
        _targetRequests.Enqueue(new TargetRequest { Range = range, Requester = requester, TargetTag = targetTag });
    }

    /// <summary>Withdraws every queued request of <paramref name="requester"/> (one that goes back to its pool).</summary>
    public void CancelRequests(ITargetRequester requester) => _targetRequests.Cancel(requester);

    /// <summary>Requests waiting to be answered.</summary>
    public int PendingRequestCount => _targetRequests.Count;

    protected override void Update()
    {
        // Positions are read once per frame, when the first request of a side is answered: answers move nobody.
        for (int i = 0; i < _snapshots.Length; i++) _snapshots[i].Valid = false;
        int answered = 0;
        while (answered < MaxRequestPerFrame && _targetRequests.TryDequeue(out TargetRequest request))
        {
            ITargetRequester? requester = request.Requester;
            // Destroyed or back in its pool without withdrawing: nobody is listening.
            if (requester == null || requester is Component { IsActiveAndEnabled: false }) continue;
            answered++;
            Vector3 position = requester.GetCurrentPos();
            requester.SetTarget(LocateFromSnapshot(request.TargetTag, position, request.Range));
        }
    }

    // ---- searches ---------------------------------------------------------------------------

    /// <summary>The closest target of the highest priority (rule above), or null.</summary>
    public TargetableObject? LocateClosestTarget(TargetTag tag, Vector3 position, float range)
    {
        if (ListOf(tag) is not { } list) return null;
        int i = LocateClosest(new LiveTargets(list), position, range);
        return i < 0 ? null : list[i];
    }

    TargetableObject? LocateFromSnapshot(TargetTag tag, Vector3 position, float range)
    {
        if (ListOf(tag) is not { } list) return null;
        TargetSnapshot snapshot = _snapshots[(int)tag];
        if (!snapshot.Valid) snapshot.Take(list);
        int i = LocateClosest(snapshot.View, position, range);
        return i < 0 ? null : list[i];
    }

    /// <summary>The one implementation of the priority rule, over live targets or a frame's snapshot of them.</summary>
    static int LocateClosest<TView>(TView targets, Vector3 position, float range) where TView : ITargetView
    {
        int bestPriority = 0;
        float bestDistance = range < 0f ? float.MaxValue : range * range;
        int best = -1;
        int count = targets.Count;
        for (int i = 0; i < count; i++)
        {
            int priority = targets.Priority(i);
            if (priority < bestPriority) continue;
            Vector2 p = targets.Position(i);
            float dx = p.X - position.X, dz = p.Y - position.Z;
            float d = dx * dx + dz * dz;
            float maxRangeSqr = targets.MaxRangeSqr(i);
            if (maxRangeSqr > 0f && d > maxRangeSqr) continue;
            if (priority > bestPriority || d < bestDistance)
            {
                best = i;
                bestPriority = priority;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>
    /// Every target of <paramref name="tag"/> strictly within <paramref name="range"/> in the ground plane, in
    /// registration order or, with <paramref name="sort"/>, nearest first. A view of the shared buffer.
    /// </summary>
    public ReadOnlySpan<TargetableObject> LocateClosestTargetsInRange(TargetTag tag, Vector3 position, float range, bool sort)
    {
        if (ListOf(tag) is not { } list) return ReadOnlySpan<TargetableObject>.Empty;
        float rangeSqr = range * range;
        int n = 0;
        foreach (var target in CollectionsMarshal.AsSpan(list))
        {
            Vector3 p = target.GetTargetPos();
            float dx = p.X - position.X, dz = p.Z - position.Z;
            if (dx * dx + dz * dz < rangeSqr) Store(ref n, target);
        }
        if (n == 0) return ReadOnlySpan<TargetableObject>.Empty;
        if (sort) _targetBuffer.SortByDistance(position, 0, n);
        return new ReadOnlySpan<TargetableObject>(_targetBuffer, 0, n);
    }

    /// <summary>Every target of <paramref name="tag"/> that is a <typeparamref name="T"/>, in registration order. A view of the shared buffer.</summary>
    public ReadOnlySpan<TargetableObject> GetAllTargets<T>(TargetTag tag) where T : TargetableObject
    {
        if (ListOf(tag) is not { } list) return ReadOnlySpan<TargetableObject>.Empty;
        int n = 0;
        foreach (var target in CollectionsMarshal.AsSpan(list))
            if (target is T) Store(ref n, target);
        return new ReadOnlySpan<TargetableObject>(_targetBuffer, 0, n);
    }

    /// <summary>The <typeparamref name="T"/> of <paramref name="tag"/> with the lowest health rate; the earlier registered one on a tie.</summary>
    public T? LocateLowestHealthTarget<T>(TargetTag tag) where T : TargetableObject
    {
        if (ListOf(tag) is not { } list) return null;
        T? best = null;
        float lowest = float.MaxValue;
        foreach (var target in CollectionsMarshal.AsSpan(list))
        {
            if (target is not T typed || target.Health == null) continue;
            float rate = target.Health.GetHealthRate();
            if (rate < lowest)
            {
                lowest = rate;
                best = typed;
            }
        }
        return best;
    }

    // More matches than the buffer holds make it grow: a capped listing would silently leave enemies out of
    // a blast or troops out of a buff. It grows once and keeps its size.
    void Store(ref int n, TargetableObject target)
    {
        if (n == _targetBuffer.Length) Array.Resize(ref _targetBuffer, _targetBuffer.Length * 2);
        _targetBuffer[n++] = target;
    }

    List<TargetableObject>? ListOf(TargetTag tag) => (uint)tag < (uint)_targetLists.Length ? _targetLists[(int)tag] : null;

    // ---- views ------------------------------------------------------------------------------

    interface ITargetView
    {
        int Count { get; }
        int Priority(int i);
        /// <summary>Ground-plane position: x and z.</summary>
        Vector2 Position(int i);
        float MaxRangeSqr(int i);
    }

    readonly struct LiveTargets : ITargetView
    {
        readonly List<TargetableObject> _list;
        public LiveTargets(List<TargetableObject> list) => _list = list;
        public int Count => _list.Count;
        public int Priority(int i) => _list[i].Priority;
        public Vector2 Position(int i)
        {
            Vector3 p = _list[i].GetTargetPos();
            return new Vector2(p.X, p.Z);
        }
        public float MaxRangeSqr(int i) => _list[i].MaxRangeSqr;
    }

    /// <summary>What the searches read of each target, packed: one pass over it per request stays in cache.</summary>
    sealed class TargetSnapshot
    {
        public bool Valid;
        int _count;
        int[] _priorities = Array.Empty<int>();
        Vector2[] _positions = Array.Empty<Vector2>();
        float[] _maxRanges = Array.Empty<float>();

        public SnapshotView View => new(_count, _priorities, _positions, _maxRanges);

        public void Take(List<TargetableObject> list)
        {
            _count = list.Count;
            if (_priorities.Length < _count)
            {
                int size = Math.Max(_count, _priorities.Length * 2);
                _priorities = new int[size];
                _positions = new Vector2[size];
                _maxRanges = new float[size];
            }
            for (int i = 0; i < _count; i++)
            {
                TargetableObject t = list[i];
                _priorities[i] = t.Priority;
                Vector3 p = t.GetTargetPos();
                _positions[i] = new Vector2(p.X, p.Z);
                _maxRanges[i] = t.MaxRangeSqr;
            }
            Valid = true;
        }
    }

    // A value type, so that the search is compiled for it with every read inlined.
    readonly struct SnapshotView : ITargetView
    {
        readonly int _count;
        readonly int[] _priorities;
        readonly Vector2[] _positions;
        readonly float[] _maxRanges;

        public SnapshotView(int count, int[] priorities, Vector2[] positions, float[] maxRanges)
        {
            _count = count;
            _priorities = priorities;
            _positions = positions;
            _maxRanges = maxRanges;
        }

        public int Count => _count;
        public int Priority(int i) => _priorities[i];
        public Vector2 Position(int i) => _positions[i];
        public float MaxRangeSqr(int i) => _maxRanges[i];
    }

    /// <summary>A first-in first-out ring of requests from which withdrawn requests can be struck out.</summary>
    sealed class RequestQueue
    {
        TargetRequest[] _items = new TargetRequest[256];
        int _head, _count;

        public int Count => _count;

        public void Enqueue(TargetRequest request)
        {
            if (_count == _items.Length) Grow();
            _items[(_head + _count) % _items.Length] = request;
            _count++;
        }

        public bool TryDequeue(out TargetRequest request)
        {
            if (_count == 0)
            {
                request = default;
                return false;
            }
            request = _items[_head];
            _items[_head] = default;
            _head = (_head + 1) % _items.Length;
            _count--;
            return true;
        }

        /// <summary>Strikes out the requests of <paramref name="requester"/>; the others keep their order.</summary>
        public void Cancel(ITargetRequester requester)
        {
            int kept = 0;
            for (int k = 0; k < _count; k++)
            {
                TargetRequest r = _items[(_head + k) % _items.Length];
                if (ReferenceEquals(r.Requester, requester)) continue;
                _items[(_head + kept++) % _items.Length] = r;
            }
            for (int k = kept; k < _count; k++) _items[(_head + k) % _items.Length] = default;
            _count = kept;
        }

        void Grow()
        {
            var grown = new TargetRequest[_items.Length * 2];
            for (int k = 0; k < _count; k++) grown[k] = _items[(_head + k) % _items.Length];
            _items = grown;
            _head = 0;
        }
    }
}
