namespace Engine.Platform;

/// <summary>A platform service that needs a call every frame (delivering notifications, sending batches).</summary>
public interface IPlatformTick
{
    /// <summary>Called once a frame on the main thread, before any game component's Update.</summary>
    void Tick(Runtime runtime);
}

/// <summary>
/// Ticks the platform stand-ins (advertising, analytics) of one runtime from a hidden entity in the persistent
/// scene, so their notifications reach the game on the main thread, ahead of the game controller's Update.
/// </summary>
[ExecutionOrder(-2000)]
public sealed class PlatformDriver : Component
{
    private readonly List<IPlatformTick> services = new();

    /// <summary>Name of the hidden entity that carries the driver.</summary>
    public const string EntityName = "Platform Services";

    /// <summary>Adds <paramref name="service"/> to the runtime's driver, creating the driver on first use.</summary>
    public static void Register(Runtime runtime, IPlatformTick service)
    {
        var driver = runtime.Get<PlatformDriver>();
        if (driver is null || !driver.IsAlive)
        {
            var previous = Runtime.HasCurrent ? Runtime.Current : null;
            runtime.MakeCurrent();
            try
            {
                var entity = new Entity(EntityName);
                driver = entity.AddComponent<PlatformDriver>();
                DontDestroyOnLoad(entity);
                runtime.Set(driver);
            }
            finally
            {
                previous?.MakeCurrent();
            }
        }
        if (!driver.services.Contains(service))
        {
            driver.services.Add(service);
        }
    }

    protected internal override void Update()
    {
        var runtime = Entity.Runtime;
        for (var i = 0; i < services.Count; i++)
        {
            try
            {
                services[i].Tick(runtime);
            }
            catch (Exception e)
            {
                Log.Exception(e, services[i].GetType().Name);
            }
        }
    }
}
