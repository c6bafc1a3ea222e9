using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Skyshaft.Platform.Physics;

/// <summary>
/// Aether's broad phase (dynamic trees of fattened boxes; moved boxes are looked up against the
/// trees before each step and the overlapping pairs handed on in order), with two changes:
/// 1. it never hands on a pair the world's filter would turn away for want of a listener: a crowd
///    of enemies that no one hears makes no pairs to sort and look up, only its moves through the tree;
/// 2. colliders that scroll with the scenery (<see cref="Collider.scrolls"/>: the walls' tiles) live in
///    a tree of their own, in the scroll's frame, where they stand still however fast the climb: they
///    are not put back into a tree every frame. After a scroll each is looked up in the main tree
///    once, as its box slid past everything else (the same pairs as looking everything else up
///    among the tiles, for a few dozen look-ups however big the crowd).
/// A scenery proxy's id carries <see cref="ScenerySign"/>; boxes handed out are always in the world's frame.
/// </summary>
internal sealed class ListeningBroadPhase : IBroadPhase
{
    /// <summary>Marks the ids of proxies in the scenery's tree.</summary>
    private const int ScenerySign = 1 << 30;

    private readonly DynamicTree<FixtureProxy> tree = new();
    private readonly DynamicTree<FixtureProxy> scenery = new();
    private readonly BroadPhaseQueryCallback queryCallback;
    private readonly BroadPhaseQueryCallback sceneryQueryCallback;
    private readonly BroadPhaseQueryCallback userQueryRelay;
    private readonly BroadPhaseRayCastCallback userRayRelay;
    private int[] moveBuffer = new int[64];
    private int moveCount;
    /// <summary>Pairs as (B &lt;&lt; 32 | A) with A &lt; B: sorted, they come in Aether's order (by B, then A).</summary>
    private long[] pairBuffer = new long[256];
    private int pairCount;
    private int queryProxyId;
    private bool queryProxyQuiet;
    private bool queryProxyTrigger;

    // Every proxy of the scenery's tree, to look each up in the main tree after a scroll.
    private readonly List<int> sceneryProxies = new(64);

    /// <summary>How far the scenery has scrolled down: a scenery box's y in its tree is its world y plus this.</summary>
    private float scrolled;
    private float scrolledAtLastPairs;

    // What a user's query or ray cast through the scenery's tree is relayed to.
    private BroadPhaseQueryCallback? userQuery;
    private BroadPhaseRayCastCallback? userRay;
    private RayCastInput userRayInput;
    private bool userStopped;

    private readonly ImpactFilter impacts;

    public ListeningBroadPhase(ImpactFilter impacts)
    {
        queryCallback = QueryCallback;
        sceneryQueryCallback = id => QueryCallback(id | ScenerySign);
        userQueryRelay = RelayQuery;
        userRayRelay = RelayRay;
        this.impacts = impacts;
    }

    public int ProxyCount { get; private set; }

    /// <summary>The scenery moved down by <paramref name="down"/> world units since the last call.</summary>
    public void Scroll(float down) => scrolled += down;

    private static bool IsScenery(int proxyId) => (proxyId & ScenerySign) != 0;

    private static int Raw(int proxyId) => proxyId & ~ScenerySign;

    private AABB ToScenery(AABB box)
    {
        box.LowerBound.Y += scrolled;
        box.UpperBound.Y += scrolled;
        return box;
    }

    private AABB FromScenery(AABB box)
    {
        box.LowerBound.Y -= scrolled;
        box.UpperBound.Y -= scrolled;
        return box;
    }

    public int AddProxy(ref AABB aabb)
    {
        // Which tree the proxy belongs in is known when Aether hands over its fixture (SetProxy).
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
        if (IsScenery(proxyId))
        {
            sceneryProxies.Remove(proxyId);
            scenery.RemoveProxy(Raw(proxyId));
            return;
        }
        tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, Vector2 displacement)
    {
        if (IsScenery(proxyId))
        {
            var box = ToScenery(aabb);
            if (scenery.MoveProxy(Raw(proxyId), ref box, displacement)) BufferMove(proxyId);
        }
        else if (tree.MoveProxy(proxyId, ref aabb, displacement)) BufferMove(proxyId);
        if (impacts.Watching) impacts.Moved(GetProxy(proxyId).Fixture.Body);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    /// <summary>Whether a scenery proxy's box, moved to <paramref name="box"/> (world frame), stays inside its fattened box: a move there would change nothing.</summary>
    public bool StaysInScenery(int proxyId, AABB box)
    {
        if (!IsScenery(proxyId)) return false;
        var inScenery = ToScenery(box);
        scenery.GetFatAABB(Raw(proxyId), out var fat);
        return fat.Contains(ref inScenery);
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        if (IsScenery(proxyId))
        {
            scenery.SetUserData(Raw(proxyId), proxy);
            return;
        }
        if (proxy.Fixture?.Tag is Collider { scrolls: true } && proxy.Fixture.Body?.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static)
        {
            // Scenery: moved to its own tree, under the id that says so (Aether keeps the id it is handed back here).
            RemoveProxy(proxyId);
            var box = ToScenery(proxy.AABB);
            var id = scenery.AddProxy(ref box) | ScenerySign;
            ProxyCount++;
            proxy.ProxyId = id;
            scenery.SetUserData(Raw(id), proxy);
            sceneryProxies.Add(id);
            BufferMove(id);
            return;
        }
        tree.SetUserData(proxyId, proxy);
    }

    public FixtureProxy GetProxy(int proxyId) => IsScenery(proxyId) ? scenery.GetUserData(Raw(proxyId)) : tree.GetUserData(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb)
    {
        if (IsScenery(proxyId))
        {
            scenery.GetFatAABB(Raw(proxyId), out var box);
            aabb = FromScenery(box);
        }
        else tree.GetFatAABB(proxyId, out aabb);
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB)
    {
        if (!IsScenery(proxyIdA) && !IsScenery(proxyIdB)) return tree.TestFatAABBOverlap(proxyIdA, proxyIdB);
        GetFatAABB(proxyIdA, out var a);
        GetFatAABB(proxyIdB, out var b);
        return AABB.TestOverlap(ref a, ref b);
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        userQuery = callback;
        userStopped = false;
        try
        {
            relayInScenery = false;
            tree.Query(userQueryRelay, ref aabb);
            if (userStopped) return;
            relayInScenery = true;
            var box = ToScenery(aabb);
            scenery.Query(userQueryRelay, ref box);
        }
        finally
        {
            relayInScenery = false;
            userQuery = null;
        }
    }

    // The relay knows which tree it walks by whether the main walk is over.
    private bool relayInScenery;

    private bool RelayQuery(int id)
    {
        var go = userQuery!(relayInScenery ? id | ScenerySign : id);
        if (!go) userStopped = true;
        return go;
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        userRay = callback;
        userRayInput = input;
        userStopped = false;
        try
        {
            relayInScenery = false;
            tree.RayCast(userRayRelay, ref input);
            if (userStopped) return;
            relayInScenery = true;
            var shifted = userRayInput;
            shifted.Point1.Y += scrolled;
            shifted.Point2.Y += scrolled;
            scenery.RayCast(userRayRelay, ref shifted);
        }
        finally
        {
            relayInScenery = false;
            userRay = null;
        }
    }

    /// <summary>Hands a hit to the caller with the ray as the world has it (fractions are the same in either frame).</summary>
    private float RelayRay(ref RayCastInput input, int id)
    {
        var world = userRayInput;
        world.MaxFraction = input.MaxFraction;
        var value = userRay!(ref world, relayInScenery ? id | ScenerySign : id);
        if (value == 0f) userStopped = true;
        else if (value > 0f && value < userRayInput.MaxFraction) userRayInput.MaxFraction = value;
        return value;
    }

    public void ShiftOrigin(Vector2 newOrigin)
    {
        tree.ShiftOrigin(newOrigin);
        scenery.ShiftOrigin(newOrigin);
    }

    private void BufferMove(int proxyId)
    {
        if (moveCount == moveBuffer.Length) Array.Resize(ref moveBuffer, moveCount * 2);
        moveBuffer[moveCount++] = proxyId;
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        pairCount = 0;
        var slid = scrolled != scrolledAtLastPairs;
        scrolledAtLastPairs = scrolled;
        for (var i = 0; i < moveCount; i++)
        {
            var id = moveBuffer[i];
            if (id == -1 || (slid && IsScenery(id))) continue; // a slid tile is looked up below
            LookUp(id);
        }
        moveCount = 0;
        if (slid)
        {
            // The scenery slid past everything else: each of its boxes is looked up where it is now.
            for (var i = 0; i < sceneryProxies.Count; i++) LookUp(sceneryProxies[i]);
        }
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

    /// <summary>Finds the pairs of one proxy's fat box: in the main tree, and a proxy that is not scenery in the scenery's too.</summary>
    private void LookUp(int id)
    {
        queryProxyId = id;
        var fixture = GetProxy(id).Fixture;
        queryProxyQuiet = Quiet(fixture);
        queryProxyTrigger = Trigger(fixture);
        GetFatAABB(id, out var box);
        tree.Query(queryCallback, ref box);
        // Two static boxes never make a pair (Aether wants a dynamic body in it): static scenery skips its own tree.
        if (IsScenery(id) && fixture.Body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static) return;
        var inScenery = ToScenery(box);
        scenery.Query(sceneryQueryCallback, ref inScenery);
    }

    private bool QueryCallback(int proxyId)
    {
        if (proxyId == queryProxyId) return true;
        // The world's filter turns away a pair with a trigger in it when neither side listens.
        if (queryProxyQuiet)
        {
            var other = GetProxy(proxyId).Fixture;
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
