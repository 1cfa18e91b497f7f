/*
 * Passes the scene catalog's boot context on to Screens.Build.
 */
using Content.Ui;

namespace Content;

public static partial class SceneCatalog
{
    private static void AddBootScreens(BootContext boot) => Screens.Build(boot);
}
