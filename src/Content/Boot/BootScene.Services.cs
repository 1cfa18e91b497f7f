using Kernel;

namespace Content;

public static partial class SceneCatalog
{
    static partial void AddBootServices(BootContext boot)
    {
        Services.AddTo(boot.Root);
    }
}
