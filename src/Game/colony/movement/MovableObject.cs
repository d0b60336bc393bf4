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
    private readonly bool m_isMoveable = true;
    protected ToyManager? m_toyManager;
    private bool m_held;
    private Vector2 m_origionalMousePos;

    public bool Held => m_held;

    /// <summary>Whether it can be picked up now; a kind that narrows it calls <see cref="RefreshGrab"/> when what it reads changes.</summary>
    public virtual bool CanMove() => m_isMoveable;

    /// <summary>
    /// Whether <see cref="OnUpdate"/> has work while the object lies loose (not held). A kind with none says false:
    /// it then takes no update until picked up, so a colony of thousands costs the frame nothing for them.
    /// </summary>
    protected virtual bool UpdatesWhileLoose => true;

    protected override void OnWake()
    {
        m_collider ??= GetComponent<PhysicsShape2D>();
        m_toyManager = GameContext.Instance?.ToyManager;
        RefreshGrab();
        UpdateEnabled = m_held || UpdatesWhileLoose;
    }

    /// <summary>Switches the grab circle on exactly while <see cref="CanMove"/> holds.</summary>
    protected void RefreshGrab()
    {
        bool canMove = CanMove();
        if (m_collider != null && m_collider.Enabled != canMove)
        {
            m_collider.Enabled = canMove;
        }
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
        if (m_held)
        {
            FollowPointer();
        }
    }

    private void FollowPointer()
    {
        if (Camera.Main is { } camera)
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
            UpdateEnabled = true; // its update carries it from now on; this frame may be past it, so the first step is here
            OnHeld();
            FollowPointer();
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
            UpdateEnabled = UpdatesWhileLoose;
            OnRelease();
        }
        else if (action.IsWithinTapSlop && !action.IsOverUserInterface)
        {
            OnClick();
        }
    }
}
