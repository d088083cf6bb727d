using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Reuses instances per template: a stack of idle instances (last returned, first reused) and a list of live
/// ones in spawn order. The pools belong to the world this thread runs and start empty in a new one.
/// </summary>
public static class SimplePool
{
    public const int DEFAULT_POOL_SIZE = 3;
    // The pools of the world this thread runs; each world has its own.
    private static Pools pools => (World.Current ?? throw new InvalidOperationException("no world is running on this thread")).Local<Pools>();

    private sealed class Pools : Dictionary<Template, Pool>;

    /// <summary>Marker the pool attaches to every instance it creates.</summary>
    public sealed class PoolMember : Component
    {
        public Pool? myPool;
    }

    public sealed class Pool
    {
        public int nextId = 1;
        public readonly Stack<GameObject> inactive;
        public readonly List<GameObject> active = new();
        public readonly Template prefab;

        public Pool(Template prefab, int initialQty)
        {
            this.prefab = prefab;
            inactive = new Stack<GameObject>(initialQty);
        }

        public GameObject Spawn(Vector3 pos, float rot)
        {
            GameObject obj;
            while (true)
            {
                if (inactive.Count == 0)
                {
                    obj = GameObject.Instantiate(prefab, pos, rot);
                    obj.name = prefab.name + " (" + nextId++ + ")";
                    obj.AddComponent<PoolMember>().myPool = this;
                    break;
                }
                obj = inactive.Pop();
                // Destroyed from outside while idle: skip it.
                if (!obj.isDestroyed) break;
            }
            active.Add(obj);
            obj.transform.position = pos;
            obj.transform.rotation = rot;
            obj.SetActive(true);
            return obj;
        }

        public void Despawn(GameObject obj)
        {
            obj.SetActive(false);
            inactive.Push(obj);
            active.Remove(obj);
        }

        public GameObject? GetLastObjActive() => active.Count == 0 ? null : active[^1];
    }

    public static void Init(Template? prefab = null, int qty = DEFAULT_POOL_SIZE)
    {
        var all = pools;
        if (prefab is not null && !all.ContainsKey(prefab)) all[prefab] = new Pool(prefab, qty);
    }

    public static void Preload(Template prefab, int qty = 1)
    {
        Init(prefab, qty);
        var objs = new GameObject[qty];
        for (var i = 0; i < qty; i++) objs[i] = Spawn(prefab, Vector3.Zero, 0f);
        for (var i = 0; i < qty; i++) Despawn(objs[i]);
    }

    public static GameObject Spawn(Template prefab, Vector3 pos, float rot = 0f)
    {
        Init(prefab);
        return pools[prefab].Spawn(pos, rot);
    }

    public static void Despawn(GameObject obj)
    {
        var pm = obj.GetComponent<PoolMember>();
        if (pm?.myPool is null)
        {
            Mylog.Log("Object '" + obj.name + "' wasn't spawned from a pool. Destroying it instead.");
            GameObject.Destroy(obj);
            return;
        }
        if (obj.activeSelf) pm.myPool.Despawn(obj);
    }

    public static GameObject? GetLastActiveobj(Template? prefab)
    {
        if (prefab is null || World.Current?.GetLocal<Pools>() is not { } all || !all.TryGetValue(prefab, out var pool)) return null;
        return pool.GetLastObjActive();
    }

    /// <summary>Idle instances waiting in the template's pool (0 when it has none).</summary>
    public static int IdleCount(Template prefab) => World.Current?.GetLocal<Pools>() is { } all && all.TryGetValue(prefab, out var p) ? p.inactive.Count : 0;
}
