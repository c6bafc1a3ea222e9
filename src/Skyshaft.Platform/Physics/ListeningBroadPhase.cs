using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Skyshaft.Platform.Physics;

/// <summary>
/// Aether's broad phase (one dynamic tree of fattened boxes; moved boxes are looked up against the
/// tree before each step and the overlapping pairs handed on in order), except that it never hands
/// on a pair the world's filter would turn away for want of a listener: a crowd of enemies that no
/// one hears makes no pairs to sort and look up, only its moves through the tree. The tree and
/// the order of the pairs are Aether's own, so the contacts that are made, and the order they are
/// made in, are exactly those of Aether's broad phase.
/// </summary>
internal sealed class ListeningBroadPhase : IBroadPhase
{
    private readonly DynamicTree<FixtureProxy> tree = new();
    private readonly BroadPhaseQueryCallback queryCallback;
    private int[] moveBuffer = new int[64];
    private int moveCount;
    /// <summary>Pairs as (B &lt;&lt; 32 | A) with A &lt; B: sorted, they come in Aether's order (by B, then A).</summary>
    private long[] pairBuffer = new long[256];
    private int pairCount;
    private int queryProxyId;
    private bool queryProxyQuiet;
    private bool queryProxyTrigger;

    private readonly ImpactFilter impacts;

    public ListeningBroadPhase(ImpactFilter impacts)
    {
        queryCallback = QueryCallback;
        this.impacts = impacts;
    }

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        var id = tree.AddProxy(ref aabb);
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (var i = 0; i < moveCount; i++)
        {
            if (moveBuffer[i] == proxyId) moveBuffer[i] = -1;
        }
        ProxyCount--;
        tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, Vector2 displacement)
    {
        if (tree.MoveProxy(proxyId, ref aabb, displacement)) BufferMove(proxyId);
        if (impacts.Watching) impacts.Moved(tree.GetUserData(proxyId).Fixture.Body);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => tree.SetUserData(proxyId, proxy);

    public FixtureProxy GetProxy(int proxyId) => tree.GetUserData(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => tree.GetFatAABB(proxyId, out aabb);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => tree.RayCast(callback, ref input);

    public void ShiftOrigin(Vector2 newOrigin) => tree.ShiftOrigin(newOrigin);

    private void BufferMove(int proxyId)
    {
        if (moveCount == moveBuffer.Length) Array.Resize(ref moveBuffer, moveCount * 2);
        moveBuffer[moveCount++] = proxyId;
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        pairCount = 0;
        for (var i = 0; i < moveCount; i++)
        {
            queryProxyId = moveBuffer[i];
            if (queryProxyId == -1) continue;
            var fixture = tree.GetUserData(queryProxyId).Fixture;
            queryProxyQuiet = Quiet(fixture);
            queryProxyTrigger = Trigger(fixture);
            var box = tree.GetFatAABB(queryProxyId);
            tree.Query(queryCallback, ref box);
        }
        moveCount = 0;
        Array.Sort(pairBuffer, 0, pairCount);
        for (var i = 0; i < pairCount;)
        {
            var pair = pairBuffer[i];
            callback((int)(uint)pair, (int)(pair >> 32));
            // Both boxes of a pair may have moved: the pair is handed on once.
            for (i++; i < pairCount && pairBuffer[i] == pair; i++) { }
        }
        impacts.PairsUpdated();
    }

    private bool QueryCallback(int proxyId)
    {
        if (proxyId == queryProxyId) return true;
        // The world's filter turns away a pair with a trigger in it when neither side listens.
        if (queryProxyQuiet)
        {
            var other = tree.GetUserData(proxyId).Fixture;
            if (Quiet(other) && (queryProxyTrigger || Trigger(other))) return true;
        }
        if (pairCount == pairBuffer.Length) Array.Resize(ref pairBuffer, pairCount * 2);
        var a = Math.Min(proxyId, queryProxyId);
        var b = Math.Max(proxyId, queryProxyId);
        pairBuffer[pairCount++] = ((long)b << 32) | (uint)a;
        return true;
    }

    /// <summary>Neither the collider's object nor its rigid body's hears trigger calls.</summary>
    private static bool Quiet(Fixture? f) => f?.Tag is Collider c && (c.fixtureHeard & PhysicsWorld.TriggerCalls) == 0;

    private static bool Trigger(Fixture? f) => f?.Tag is Collider { builtKey.IsTrigger: true };
}
