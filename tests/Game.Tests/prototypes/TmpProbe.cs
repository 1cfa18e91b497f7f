/*
 * Prints how the first of three rigid bodies under a FractureWall moves over ten frames; it
 * asserts nothing, so it fails only when something throws.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Kernel.Prototypes;
using Xunit.Abstractions;

namespace Game.Tests.Prototypes;

public sealed class TmpProbe(ITestOutputHelper o)
{
    [Fact]
    public void Probe()
    {
        var rt = new Runtime();
        var wall = new Entity("Loose wall");
        var pieces = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            var piece = new Entity($"Piece {i}", wall.Transform);
            piece.Transform.LocalPosition = new Vector3(i * 1.05f, 5, 0);
            piece.AddComponent<BoxCollider>();
            pieces.Add(piece.AddComponent<Rigidbody>());
        }
        // Added last, so the three children already have their colliders and bodies when the wall
        // component arrives.
        wall.AddComponent<FractureWall>();
        for (int f = 0; f < 10; f++)
        {
            rt.Frames(1);
            o.WriteLine($"{f} {pieces[0].IsSleeping()} {pieces[0].Transform.Position.Y} {pieces[0].velocity}");
        }
    }
}
