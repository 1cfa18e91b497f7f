namespace Engine.Rendering;

/// <summary>Something with one main colour (materials, labels, trails), for colour and alpha animation.</summary>
public interface IColorProperty
{
    Color Color { get; set; }
}
