using System.Numerics;
using Corvel.Core;
using Engine;
using Profile;

namespace Tav;

/// <summary>
/// The rate-the-game prompt: a question with a thumbs up and a thumbs down; up leads to an offer to
/// rate the game, down to an offer to send feedback. Rating or sending feedback (or declining to)
/// stops future prompts; "no thanks" after a thumbs up does not. Every opening starts at the question.
/// Lifecycle: its three states are set before it wakes (<see cref="Build()"/>).
/// </summary>
public sealed partial class RateGamePopup : UIPopup
{
    public const string ViewName = "RateGamePopup";
    public const string SceneName = "RateGamePopup";

    /// <summary>The popup's named parts, built with its scene.</summary>
    public ViewParts Parts { get; private set; } = null!;

    public SceneObject DefaultState => Parts.Question.State;

    public SceneObject HappyState => Parts.Happy.State;

    public SceneObject SadState => Parts.Sad.State;

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
        DefaultState.SetActive(true);
        HappyState.SetActive(false);
        SadState.SetActive(false);
    }

    public void OnThumbsUpClicked()
    {
        DefaultState.SetActive(false);
        HappyState.SetActive(true);
    }

    public void OnThumbsDownClicked()
    {
        DefaultState.SetActive(false);
        SadState.SetActive(true);
    }

    public void OnRateNow()
    {
        var rate = RateGameManager.Instance;
        rate.ShowNativeRateGame();
        rate.BlockFuturePrompts();
        ClosePopup();
    }

    public void OnNoThanks() => ClosePopup();

    public void OnNoFeedback()
    {
        RateGameManager.Instance.BlockFuturePrompts();
        ClosePopup();
    }

    public void OnFeedback()
    {
        WebLinks.OpenSecure(Links.CustomerSupport());
        RateGameManager.Instance.BlockFuturePrompts();
        ClosePopup();
    }
}
