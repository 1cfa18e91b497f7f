namespace Kernel;

/// <summary>Which control a console member gets.</summary>
public enum ConsoleInputType
{
    Button = 0,
    Slider = 1,
    Selector = 2,
}
