/*
 * Lets a developer pick up, move and turn a Rigidbody with the mouse and arrow axes. Start caches
 * the body, and Update runs the whole drag as a two-state machine on isTaken. A pick stores the
 * depth and grab offset that PointerWorld and the later moves depend on. The camera comes from a
 * slot in the current runtime, shared by the instances there, so it has to be set before a pick
 * can work.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Prototypes;

/// <summary>
/// Developer tool: with Left Alt held, the right mouse button picks the physics object up under the pointer and
/// drags it at the distance it was taken from <see cref="Cam"/>; the arrow axes turn it meanwhile.
/// </summary>
public sealed class DragObject : Component
{
    private sealed class CameraSlot
    {
        public Camera? Value;
    }

    /// <summary>Process-wide camera (one per runtime) for the pointer-to-world conversion; must be set before use.</summary>
    public static Camera? Cam
    {
        get => Runtime.Current.Local<CameraSlot>().Value;
        set => Runtime.Current.Local<CameraSlot>().Value = value;
    }

    internal Rigidbody? rigidboy;
    internal float distanceZ;
    internal bool isTaken;
    internal Vector3 offset;

    /// <summary>
    /// Limits the warning below to one per component, however often the pick is tried.
    /// </summary>
    private bool warned;

    /// <summary>Degrees per second per unit of axis input.</summary>
    private const float TurnSpeed = 100f;

    public bool IsTaken => isTaken;

    protected override void Start() => rigidboy = GetComponent<Rigidbody>();

    protected override void Update()
    {
        var cam = Cam;
        if (rigidboy is null || cam is null || !cam.IsAlive)
        {
            if (!warned && Input.GetKey(Key.LeftAlt) && Input.GetMouseButtonDown(1))
            {
                warned = true;
                Log.Warning($"DragObject on '{Entity.Name}': {(rigidboy is null ? "no Rigidbody on the object" : "DragObject.Cam is not set")}; nothing to drag.");
            }
            return;
        }
        // Taken before the pick, so the frame that picks the object up returns below and moving
        // starts one frame later.
        var wasTaken = isTaken;
        var alt = Input.GetKey(Key.LeftAlt);
        if (alt && Input.GetMouseButtonDown(1) && PointerIsOver(cam))
        {
            isTaken = true;
            // Must precede the offset, because PointerWorld reads distanceZ. With an unmoved
            // pointer and camera, the first goal is then the body's own position, so it does not
            // jump.
            distanceZ = Vector3.Distance(cam.Transform.Position, Transform.Position);
            offset = rigidboy.position - PointerWorld(cam);
            rigidboy.velocity = Vector3.Zero;
            rigidboy.UseGravity = false;
            rigidboy.Constraints = RigidbodyConstraints.FreezeRotation;
        }
        if (!wasTaken)
        {
            return;
        }
        // Holding the button is enough to keep dragging; Left Alt is needed only to pick and to
        // turn.
        if (Input.GetMouseButton(1))
        {
            rigidboy.MovePosition(PointerWorld(cam) + offset);
        }
        else
        {
            rigidboy.UseGravity = true;
            rigidboy.Constraints = RigidbodyConstraints.None;
            isTaken = false;
        }
        var dt = Clock.DeltaTime;
        var h = Input.GetAxis("Horizontal");
        if (h != 0f && alt)
        {
            // At full axis input and a 0.02 s frame this turns 100 * 0.02 * 1 = 2 degrees.
            Transform.Rotate(Vector3.UnitY, TurnSpeed * dt * h, Space.Self);
        }
        var v = Input.GetAxis("Vertical");
        if (v != 0f && alt)
        {
            Transform.Rotate(Vector3.UnitX, TurnSpeed * dt * v, Space.Self);
        }
    }

    private Vector3 PointerWorld(Camera cam)
    {
        var p = Input.MousePosition;
        return cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, distanceZ));
    }

    private bool PointerIsOver(Camera cam)
    {
        var ray = cam.ScreenPointToRay(Input.MousePosition);
        if (!Physics.Raycast(ray.Origin, ray.direction, out var hit, cam.FarClipPlane, Physics.AllLayers) || hit.Collider is null)
        {
            return false;
        }
        // The second test accepts a collider on another entity, such as a child, that belongs to
        // this body.
        return hit.Collider.Entity == Entity || hit.Collider.AttachedRigidbody == rigidboy;
    }
}
