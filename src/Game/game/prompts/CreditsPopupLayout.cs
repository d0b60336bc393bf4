using Engine;

namespace Tav;

/// <summary>The credits popup's scene by its older name, as the flow's registration still calls it; the popup builds itself.</summary>
public static class CreditsPopupLayout
{
    public const string SceneName = CreditsPopup.SceneName;

    public static void Register() => CreditsPopup.Register();

    public static void Build(Scene scene) => CreditsPopup.Build(scene);

    public static CreditsPopup Build() => CreditsPopup.Build();
}
