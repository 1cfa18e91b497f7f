/*
 * Hands the still inactive boot root to Services.AddTo, before BuildBoot adds the screens.
 */
using Kernel;

namespace Content;

public static partial class SceneCatalog
{
    private static void AddBootServices(BootContext boot)
    {
        Services.AddTo(boot.Root);
    }
}
