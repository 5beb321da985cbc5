using System.Numerics;

namespace DuoGates.Engine.Physics;

/// <summary>
/// Phase 4 of the frame: integrates rigid bodies, then tests every trigger against every other collider and
/// reports the overlaps that are new since the last step. Colliders and bodies register while enabled on an
/// active node, so a deactivated node leaves all its overlaps. Reports are sent after the scan; a
/// collider deactivated by an earlier report of the same step reports nothing more.
/// </summary>
internal sealed class PhysicsSystem
{
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private const int MinimumPairRoom = 64;

    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<OverlapPair> _enters = [];
    private Vector3[] _min = new Vector3[16];
    private Vector3[] _max = new Vector3[16];
    private int[] _order = new int[16];
    private int _orderCount;
    private HashSet<OverlapPair> _previous = new(OverlapPair.ByIdentity);
    private HashSet<OverlapPair> _current = new(OverlapPair.ByIdentity);

    public PhysicsSystem(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
    }

    public void Register(Collider collider) => _colliders.Add(collider);

    public void Unregister(Collider collider) => RemoveSame(_colliders, collider);

    public void Register(Rigidbody body) => _bodies.Add(body);

    public void Unregister(Rigidbody body) => RemoveSame(_bodies, body);

    public void Step(float dt)
    {
        // Walk a counted range: a body deactivated by another's move would shift the list.
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Integrate(dt, Gravity);
        }

        FindOverlaps();
        Report();
    }

    // By reference: List.Remove goes through the runtime's default comparer of the type, made (allocated)
    // at its first use, which for colliders is the first gate to vanish in play.
    private static void RemoveSame<T>(List<T> list, T item)
        where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    private void FindOverlaps()
    {
        int n = _colliders.Count;
        if (_min.Length < n)
        {
            int size = Math.Max(n, _min.Length * 2);
            _min = new Vector3[size];
            _max = new Vector3[size];
            _order = new int[size];
            _orderCount = -1;
        }

        for (int i = 0; i < n; i++)
        {
            _colliders[i].GetWorldBounds(out _min[i], out _max[i]);
        }

        SortByMinX(n);
        (_previous, _current) = (_current, _previous);
        _current.Clear();

        // Room for a pair per collider up front (and a few more while there are few colliders): a busy
        // moment of overlaps then grows nothing mid-level.
        var room = Math.Max(n, MinimumPairRoom);
        _current.EnsureCapacity(room);
        _enters.EnsureCapacity(room);

        // Sweep along x: only boxes whose x ranges meet are tested further.
        for (int a = 0; a < n; a++)
        {
            int i = _order[a];
            for (int b = a + 1; b < n; b++)
            {
                int j = _order[b];
                if (_min[j].X > _max[i].X)
                {
                    break;
                }

                // Registration order decides who is told first between two triggers.
                int first = Math.Min(i, j);
                int second = Math.Max(i, j);
                if (Overlaps(first, second))
                {
                    Consider(_colliders[first], _colliders[second]);
                }
            }
        }
    }

    /// <summary>Insertion sort of the sweep order; the boxes barely move between steps, so it is nearly linear.</summary>
    private void SortByMinX(int n)
    {
        if (_orderCount != n)
        {
            for (int i = 0; i < n; i++)
            {
                _order[i] = i;
            }

            _orderCount = n;
        }

        for (int a = 1; a < n; a++)
        {
            int index = _order[a];
            float key = _min[index].X;
            int b = a - 1;
            while (b >= 0 && _min[_order[b]].X > key)
            {
                _order[b + 1] = _order[b];
                b--;
            }

            _order[b + 1] = index;
        }
    }

    private void Consider(Collider a, Collider b)
    {
        if ((!a.IsTrigger && !b.IsTrigger) || ReferenceEquals(a.Node, b.Node))
        {
            return;
        }

        // The trigger is reported first; between two triggers, the one registered first.
        var pair = a.IsTrigger
            ? new OverlapPair(a, a.Generation, b, b.Generation)
            : new OverlapPair(b, b.Generation, a, a.Generation);
        _current.Add(pair);
        if (!_previous.Contains(pair))
        {
            _enters.Add(pair);
        }
    }

    private bool Overlaps(int i, int j) =>
        _min[i].X <= _max[j].X && _max[i].X >= _min[j].X
        && _min[i].Y <= _max[j].Y && _max[i].Y >= _min[j].Y
        && _min[i].Z <= _max[j].Z && _max[i].Z >= _min[j].Z;

    private void Report()
    {
        try
        {
            for (int i = 0; i < _enters.Count; i++)
            {
                // A handler may deactivate a node: its colliders then report no further enters.
                var pair = _enters[i];
                if (IsStillThere(pair.First, pair.FirstGeneration) && IsStillThere(pair.Second, pair.SecondGeneration))
                {
                    Send(pair.First.Node, pair.Second);
                    if (IsStillThere(pair.Second, pair.SecondGeneration))
                    {
                        Send(pair.Second.Node, pair.First);
                    }
                }
            }
        }
        finally
        {
            _enters.Clear();
        }
    }

    private static bool IsStillThere(Collider collider, int generation) =>
        collider.IsRegistered && collider.Generation == generation;

    private static void Send(Node node, Collider other)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            components[i].InvokeTriggerEnter(other);
        }
    }
}
