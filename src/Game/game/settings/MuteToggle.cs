using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// A toggle that shows one picture while on and another while off (a muted channel, dark mode).
/// Lifecycle: takes the toggle on its own object when it wakes, so the toggle is added first.
/// </summary>
public sealed class MuteToggle : Component
{
    private SceneObject? m_imageOn;
    private SceneObject? m_imageOff;
    private Toggle? m_toggle;

    public SceneObject? ImageOn
    {
        get => m_imageOn;
        set => m_imageOn = value;
    }

    public SceneObject? ImageOff
    {
        get => m_imageOff;
        set => m_imageOff = value;
    }

    public Toggle? Toggle => m_toggle;

    protected override void OnWake() => m_toggle = GetComponent<Toggle>();

    /// <summary>
    /// Sets the toggle's state and its pictures. The toggle's listeners are not told: this shows a state
    /// the game already has, so nothing is applied again and no toggle sound plays.
    /// </summary>
    public void SetToggle(bool on)
    {
        m_toggle?.SetIsOnWithoutNotify(on);
        ToggleImage(on);
    }

    /// <summary>The "on" picture exactly when on, the "off" picture exactly when off.</summary>
    public void ToggleImage(bool on)
    {
        m_imageOn?.SetActive(on);
        m_imageOff?.SetActive(!on);
    }

    /// <summary>
    /// A toggle over <paramref name="rect"/> with a picture for each state: a box in the state's colour with
    /// its caption (translated from the key). <paramref name="onChanged"/> gets each change the player makes.
    /// </summary>
    public static MuteToggle Create(RectTransform rect, string onKey, Color onColor, string offKey, Color offColor, Action<bool> onChanged)
    {
        var obj = rect.SceneObject;
        var clear = Palette.Clear;
        var toggle = ViewKit.Toggle(rect, clear, clear);
        var on = Picture(obj, "On", onKey, onColor);
        var off = Picture(obj, "Off", offKey, offColor);
        var mute = obj.AddComponent<MuteToggle>();
        mute.m_toggle ??= toggle;
        mute.ImageOn = on;
        mute.ImageOff = off;
        toggle.OnValueChanged.AddListener(onChanged);
        mute.ToggleImage(toggle.IsOn);
        return mute;
    }

    private static SceneObject Picture(SceneObject parent, string name, string key, Color color)
    {
        var rect = ViewKit.Fill(parent, name);
        ViewKit.Panel(rect, color);
        ViewKit.Localised(ViewKit.Fill(rect.SceneObject, "Caption"), key, 34, Color.White);
        return rect.SceneObject;
    }
}
