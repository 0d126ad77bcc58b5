using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Bounce.Engine.Physics;

/// <summary>
/// The library's dynamic-tree broad phase with its pair sort done here. The library sorts its pair
/// buffer with <c>Array.Sort</c>, which in the native build makes a comparison delegate on every
/// call (each step a moved collider finds two or more pairs). Pairs order by (B, A) and equal pairs
/// are identical, so any correct sort reports the same pairs in the same order: contacts are found
/// exactly as with the library's own broad phase.
/// </summary>
internal sealed class TreeBroadPhase : IBroadPhase
{
    private const int NullProxy = -1;

    private struct Pair { public int A, B; }

    private DynamicTree<FixtureProxy> _tree = new();
    private readonly BroadPhaseQueryCallback _queryCallback;
    private int[] _moveBuffer = new int[256];
    private int _moveCount;
    private Pair[] _pairBuffer = new Pair[256];
    private int _pairCount;
    private int _queryProxyId;

    public TreeBroadPhase() => _queryCallback = QueryCallback;

    public int ProxyCount { get; private set; }

    /// <summary>Drops the tree of an empty broad phase for a new one: proxy ids start again from the first.</summary>
    internal void StartFreshTree()
    {
        if (ProxyCount != 0) throw new InvalidOperationException("The broad phase still holds proxies.");
        _tree = new DynamicTree<FixtureProxy>();
        _moveCount = 0;
        _pairCount = 0;
    }

    public int AddProxy(ref AABB aabb)
    {
        int id = _tree.AddProxy(ref aabb);
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < _moveCount; i++)
            if (_moveBuffer[i] == proxyId) _moveBuffer[i] = NullProxy;
        ProxyCount--;
        _tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        if (_tree.MoveProxy(proxyId, ref aabb, displacement)) BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _tree.SetUserData(proxyId, proxy);

    public FixtureProxy GetProxy(int proxyId) => _tree.GetUserData(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => _tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);

    public void ShiftOrigin(AVector2 newOrigin) => _tree.ShiftOrigin(newOrigin);

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _pairCount = 0;
        for (int i = 0; i < _moveCount; i++)
        {
            _queryProxyId = _moveBuffer[i];
            if (_queryProxyId == NullProxy) continue;
            var fat = _tree.GetFatAABB(_queryProxyId);
            _tree.Query(_queryCallback, ref fat);
        }
        _moveCount = 0;
        Sort(_pairBuffer.AsSpan(0, _pairCount));
        // Report each pair once: duplicates sit next to each other after the sort.
        int j = 0;
        while (j < _pairCount)
        {
            var pair = _pairBuffer[j];
            callback(pair.A, pair.B);
            for (j++; j < _pairCount; j++)
            {
                var next = _pairBuffer[j];
                if (next.A != pair.A || next.B != pair.B) break;
            }
        }
    }

    private bool QueryCallback(int proxyId)
    {
        if (proxyId == _queryProxyId) return true;
        if (_pairCount == _pairBuffer.Length) Array.Resize(ref _pairBuffer, _pairBuffer.Length * 2);
        _pairBuffer[_pairCount].A = Math.Min(proxyId, _queryProxyId);
        _pairBuffer[_pairCount].B = Math.Max(proxyId, _queryProxyId);
        _pairCount++;
        return true;
    }

    private void BufferMove(int proxyId)
    {
        if (_moveCount == _moveBuffer.Length) Array.Resize(ref _moveBuffer, _moveBuffer.Length * 2);
        _moveBuffer[_moveCount++] = proxyId;
    }

    // The library's pair order: by B, then by A.
    private static bool Less(in Pair x, in Pair y) => x.B < y.B || (x.B == y.B && x.A < y.A);

    // Insertion sort for the few pairs of an ordinary step, heap sort for a scene's worth at once.
    private static void Sort(Span<Pair> pairs)
    {
        if (pairs.Length <= 24)
        {
            for (int i = 1; i < pairs.Length; i++)
            {
                var p = pairs[i];
                int k = i - 1;
                while (k >= 0 && Less(p, pairs[k])) { pairs[k + 1] = pairs[k]; k--; }
                pairs[k + 1] = p;
            }
            return;
        }
        for (int i = pairs.Length / 2 - 1; i >= 0; i--) SiftDown(pairs, i, pairs.Length);
        for (int end = pairs.Length - 1; end > 0; end--)
        {
            (pairs[0], pairs[end]) = (pairs[end], pairs[0]);
            SiftDown(pairs, 0, end);
        }
    }

    private static void SiftDown(Span<Pair> heap, int root, int count)
    {
        while (true)
        {
            int child = 2 * root + 1;
            if (child >= count) return;
            if (child + 1 < count && Less(heap[child], heap[child + 1])) child++;
            if (!Less(heap[root], heap[child])) return;
            (heap[root], heap[child]) = (heap[child], heap[root]);
            root = child;
        }
    }
}
