using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Spawns particle objects from the pool at random points of a disc (the radius of its own emitter's shape): a burst
/// of a random count, or an endless stream. Becoming active starts nothing; <see cref="Play"/> does.
/// </summary>
public sealed class MySpawnParticle : Component
{
    public Template? particlePrefab;
    public int minEmision = 5;
    public int maxEmision = 6;
    public bool isLoop;
    public Transform? trSpawnPoint;
    public ParticleSystem? m_particle;
    public Routine? corouSpawn;
    public bool isPlaying;

    protected override void Awake()
    {
        trSpawnPoint ??= transform.childCount > 0 ? transform.GetChild(0) : null;
        m_particle ??= GetComponent<ParticleSystem>();
    }

    protected override void OnDisable()
    {
        isPlaying = false;
        corouSpawn = null;
        StopAllCoroutines();
    }

    /// <summary>Starts the spawning, from its first particle and with a new count when it already runs.</summary>
    public void Play(float delaySpawn)
    {
        isPlaying = true;
        if (corouSpawn is not null) StopCoroutine(corouSpawn);
        corouSpawn = StartCoroutine(ieSpawn(delaySpawn));
    }

    public void Stop()
    {
        if (corouSpawn is null) return;
        StopCoroutine(corouSpawn);
        corouSpawn = null;
        isPlaying = false;
    }

    private IEnumerator<object?> ieSpawn(float delaySpawn)
    {
        isPlaying = true;
        var n = world.random.Next(minEmision, Math.Max(minEmision + 1, maxEmision));
        var wait = new WaitForSeconds(delaySpawn > 0f ? delaySpawn : 1f / Math.Max(1, n));
        for (var i = 0; isLoop || i < n; i++)
        {
            SpawnOne();
            yield return wait;
        }
        isPlaying = false;
        corouSpawn = null;
    }

    private void SpawnOne()
    {
        if (particlePrefab is null || trSpawnPoint is null) return;
        var radius = m_particle?.shapeRadius ?? 0f;
        var random = world.random;
        float u, v;
        do
        {
            u = (float)random.NextDouble() * 2f - 1f;
            v = (float)random.NextDouble() * 2f - 1f;
        } while (u * u + v * v > 1f);
        trSpawnPoint.localPosition = new Vector3(u * radius, v * radius, 0f);
        SimplePool.Spawn(particlePrefab, trSpawnPoint.position, trSpawnPoint.rotation);
    }
}
