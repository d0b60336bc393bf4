using System.Numerics;
using Engine;

namespace Tav;

/// <summary>
/// The base of everything the player drags. A press remembers where the pointer went down; a drag
/// beyond <see cref="MinDrag"/> pixels picks the object up and it follows the pointer until released;
/// a release without a drag is a tap, unless it happens over the user interface.
/// </summary>
public abstract class MovableObject : Component, IPointerPressReceiver, IPointerDragReceiver, IPointerReleaseReceiver
{
    /// <summary>Pointer travel, in screen pixels, that turns a press into a drag.</summary>
    public const float MinDrag = PointerRouter.TapSlop;

    internal PhysicsShape2D? m_collider;
    internal bool m_isMoveable = true;
    protected ToyManager? m_toyManager;
    private bool m_held;
    private Vector2 m_origionalMousePos;

    public bool Held => m_held;

    public virtual bool CanMove() => m_isMoveable;

    protected override void OnWake()
    {
        m_collider ??= GetComponent<PhysicsShape2D>();
        SetUpdateReads(m_collider);
        m_toyManager = GameContext.Instance?.ToyManager;
    }

    protected virtual void OnHeld()
    {
    }

    protected virtual void OnRelease()
    {
    }

    protected virtual void OnClick()
    {
    }

    /// <summary>Where the object goes while held with the pointer at <paramref name="pointer"/> (world units): under it, unless a kind keeps itself elsewhere.</summary>
    protected virtual Vector2 HeldPosition(Vector2 pointer) => pointer;

    protected override void OnUpdate()
    {
        bool canMove = CanMove();
        if (m_collider != null && m_collider.Enabled != canMove)
        {
            m_collider.Enabled = canMove;
        }
        if (m_held && Camera.Main is { } camera)
        {
            var world = camera.ScreenToWorld(SceneObject.World.Input.PointerPosition);
            var held = HeldPosition(new Vector2(world.X, world.Y));
            Transform.Position = new Vector3(held.X, held.Y, 0f);
        }
    }

    public void OnPointerPressed(in PointerAction action)
    {
        bool paused = m_toyManager != null && m_toyManager.IsPaused;
        if (!paused && CanMove())
        {
            m_origionalMousePos = action.ScreenPosition;
        }
    }

    public void OnPointerDragged(in PointerAction action)
    {
        if (action.IsOverUserInterface || !CanMove() || m_held)
        {
            return;
        }
        if (Vector2.Distance(m_origionalMousePos, action.ScreenPosition) > MinDrag)
        {
            m_held = true;
            OnHeld();
        }
    }

    public void OnPointerReleased(in PointerAction action)
    {
        if (!CanMove())
        {
            return;
        }
        if (m_held)
        {
            m_held = false;
            OnRelease();
        }
        else if (action.IsWithinTapSlop && !action.IsOverUserInterface)
        {
            OnClick();
        }
    }
}
