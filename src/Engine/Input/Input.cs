using System.Numerics;

namespace Engine;

/// <summary>Static access to the current runtime's input source.</summary>
public static class Input
{
    private static IInputSource S => Runtime.Current.Input;

    public static Vector2 mousePosition => S.MousePosition;

    public static float scrollDelta => S.ScrollDelta;

    public static int screenWidth => S.ScreenWidth;

    public static int screenHeight => S.ScreenHeight;

    public static bool GetMouseButton(int button) => S.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    public static bool GetKey(Key key) => S.GetKey(key);

    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);

    public static float GetAxis(string name) => S.GetAxis(name);
}
