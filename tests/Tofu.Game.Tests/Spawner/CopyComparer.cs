using System.Collections;
using System.Reflection;
using Tofu.Engine;

namespace Tofu.Game.Tests.Spawner;

/// <summary>
/// Compares two copies of one template field by field: every object and component of the one with
/// its match in the other (by place in the tree), and everything they hold, down through their own
/// helper objects. A reference to a part of a copy must point to the same part of the other; a
/// reference outside both must be the same object. Bodies and colliders are also compared by what
/// they report of the simulation.
/// </summary>
internal static class CopyComparer
{
    // Fields that tell objects apart by design, not by state: ids, places in the engine's lists,
    // the order of joining the world, and counters of how often an object was hidden, a state
    // entered or a call started (each compared only with itself, never with another object's).
    static readonly HashSet<string> Bookkeeping = new(StringComparer.Ordinal)
    {
        "EngineObject.instanceId",
        "SpriteRenderer.registrySlot",
        "Rigidbody2D.sequence",
        "Collider2D.sequence",
        "GameObject.deactivationEpoch",
        "Routine.ownerEpoch",
        "ReusableCall.generation",
        "Animator.stateEpoch",
    };

    // Fields left out, each with its reason, by "Type.field" of the class that declares it.
    static readonly Dictionary<string, string> LeftOut = new(StringComparer.Ordinal);

    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static void LeaveOut(string field, string reason) => LeftOut[field] = reason;

    /// <summary>What differs between <paramref name="a"/> and <paramref name="b"/> (and the extra roots paired with them), or nothing.</summary>
    public static List<string> Differences(IReadOnlyList<GameObject> a, IReadOnlyList<GameObject> b)
    {
        var c = new Comparison();
        for (int i = 0; i < a.Count; i++) Collect(a[i].Transform, c.partsA, c.indexA);
        for (int i = 0; i < b.Count; i++) Collect(b[i].Transform, c.partsB, c.indexB);
        if (c.partsA.Count != c.partsB.Count)
        {
            c.diffs.Add($"{c.partsA.Count} parts against {c.partsB.Count}");
            return c.diffs;
        }
        for (int i = 0; i < c.partsA.Count; i++)
        {
            var x = c.partsA[i];
            var y = c.partsB[i];
            string path = Address(x);
            if (x.GetType() != y.GetType())
            {
                c.diffs.Add($"{path}: {x.GetType().Name} against {y.GetType().Name}");
                continue;
            }
            c.CompareFields(x, y, path, 0);
            if (x is Rigidbody2D or Collider2D) c.CompareProperties(x, y, path);
        }
        return c.diffs;
    }

    public static List<string> Differences(GameObject a, GameObject b) => Differences(new[] { a }, new[] { b });

    static void Collect(Transform t, List<EngineObject> parts, Dictionary<EngineObject, int> index)
    {
        var go = t.GameObject;
        index[go] = parts.Count;
        parts.Add(go);
        var components = new List<Component>();
        go.GetComponents(components);
        foreach (var component in components)
        {
            index[component] = parts.Count;
            parts.Add(component);
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), parts, index);
    }

    static string Address(EngineObject o) => o switch
    {
        GameObject go => PathOf(go.Transform),
        Component c => PathOf(c.Transform) + ":" + c.GetType().Name,
        _ => o.GetType().Name,
    };

    static string PathOf(Transform t) => t.Parent is null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;

    sealed class Comparison
    {
        public readonly List<EngineObject> partsA = new(), partsB = new();
        public readonly Dictionary<EngineObject, int> indexA = new(ReferenceEqualityComparer.Instance), indexB = new(ReferenceEqualityComparer.Instance);
        public readonly List<string> diffs = new();
        readonly HashSet<(object, object)> seen = new();

        public void CompareFields(object x, object y, string path, int depth)
        {
            for (var t = x.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(Fields))
                {
                    string key = t.Name + "." + f.Name;
                    if (Bookkeeping.Contains(key) || LeftOut.ContainsKey(key)) continue;
                    // The physics library's own objects: the bodies and colliders report their state instead.
                    if (f.FieldType.Namespace?.StartsWith("nkast.", StringComparison.Ordinal) == true) continue;
                    Compare(f.GetValue(x), f.GetValue(y), path + "." + f.Name, depth + 1);
                }
            }
        }

        public void CompareProperties(object x, object y, string path)
        {
            foreach (var p in x.GetType().GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                if (!p.CanRead || p.GetIndexParameters().Length > 0) continue;
                if (p.PropertyType.IsClass && p.PropertyType != typeof(string)) continue;
                object? vx, vy;
                try
                {
                    vx = p.GetValue(x);
                    vy = p.GetValue(y);
                }
                catch (TargetInvocationException)
                {
                    continue;
                }
                Compare(vx, vy, path + "." + p.Name, 1);
            }
        }

        void Compare(object? x, object? y, string path, int depth)
        {
            if (x is null || y is null)
            {
                if (x is not null || y is not null) diffs.Add($"{path}: {Show(x)} against {Show(y)}");
                return;
            }
            if (x is EngineObject ex && y is EngineObject ey)
            {
                bool ina = indexA.TryGetValue(ex, out int ia), inb = indexB.TryGetValue(ey, out int ib);
                if (ina || inb)
                {
                    if (!ina || !inb || ia != ib) diffs.Add($"{path}: refers to {(ina ? Address(partsA[ia]) : "outside " + ex.Name)} against {(inb ? Address(partsB[ib]) : "outside " + ey.Name)}");
                }
                else if (!ReferenceEquals(x, y)) diffs.Add($"{path}: outside objects {ex.Name} and {ey.Name}");
                return;
            }
            if (ReferenceEquals(x, y)) return;
            var type = x.GetType();
            if (type != y.GetType())
            {
                diffs.Add($"{path}: {type.Name} against {y.GetType().Name}");
                return;
            }
            if (type.IsPrimitive || type.IsEnum || x is string or decimal)
            {
                if (!x.Equals(y)) diffs.Add($"{path}: {Show(x)} against {Show(y)}");
                return;
            }
            if (depth > 10) return;
            if (x is Delegate dx)
            {
                var dy = (Delegate)y;
                var lx = dx.GetInvocationList();
                var ly = dy.GetInvocationList();
                if (lx.Length != ly.Length)
                {
                    diffs.Add($"{path}: {lx.Length} handlers against {ly.Length}");
                    return;
                }
                for (int i = 0; i < lx.Length; i++)
                {
                    if (lx[i].Method != ly[i].Method) diffs.Add($"{path}: calls {lx[i].Method.Name} against {ly[i].Method.Name}");
                    else Compare(lx[i].Target, ly[i].Target, path + "->" + lx[i].Method.Name, depth + 1);
                }
                return;
            }
            if (!type.IsValueType && !seen.Add((x, y))) return;
            // A timed call that is not running keeps nothing that matters: every start sets it anew.
            if (x is Routine rx)
            {
                var ry = (Routine)y;
                if (rx.IsRunning != ry.IsRunning) diffs.Add($"{path}: running {rx.IsRunning} against {ry.IsRunning}");
                if (!rx.IsRunning || !ry.IsRunning) return;
            }
            if (x is IEnumerable ix && (type.IsArray || type.Namespace?.StartsWith("System.Collections", StringComparison.Ordinal) == true))
            {
                var ax = ix.Cast<object?>().ToList();
                var ay = ((IEnumerable)y).Cast<object?>().ToList();
                if (ax.Count != ay.Count)
                {
                    diffs.Add($"{path}: {ax.Count} items against {ay.Count}");
                    return;
                }
                for (int i = 0; i < ax.Count; i++) Compare(ax[i], ay[i], path + "[" + i + "]", depth + 1);
                return;
            }
            CompareFields(x, y, path, depth);
        }

        static string Show(object? v) => v switch
        {
            null => "null",
            float f => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            EngineObject o => o.GetType().Name + " " + o.Name,
            _ => v.ToString() ?? "?",
        };
    }
}
