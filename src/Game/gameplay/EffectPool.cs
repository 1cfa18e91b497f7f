using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Rendering;

namespace Gameplay;

/// <summary>
/// Plays one-shot particle effects from a template, reusing copies whose particles have died instead of making
/// and destroying an entity per play: a level full of bouncing balls plays dozens a second. A template without
/// a particle system is copied each time.
/// </summary>
public static class EffectPool
{
    private static readonly ConditionalWeakTable<Entity, List<ParticleSystem>> Pools = new();

    public static void Play(Entity template, Vector3 position, Quaternion rotation)
    {
        var pool = Pools.GetOrCreateValue(template);
        for (var i = pool.Count - 1; i >= 0; i--)
        {
            var ps = pool[i];
            if (!ps.IsAlive)
            {
                // Copies go with the scene they were made in.
                pool.RemoveAt(i);
                continue;
            }
            if (!ps.IsPlaying)
            {
                ps.Transform.Position = position;
                ps.Transform.Rotation = rotation;
                ps.Clear();
                ps.Play();
                return;
            }
        }
        var copy = EngineObject.Instantiate(template, position, rotation);
        var system = copy.GetComponent<ParticleSystem>();
        if (system is null)
        {
            return;
        }
        system.DestroyWhenDone = false;
        pool.Add(system);
    }
}
