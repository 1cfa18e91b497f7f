using Content.Ui;

namespace Content;

public static partial class SceneCatalog
{
    static partial void AddBootScreens(BootContext boot) => Screens.Build(boot);
}
