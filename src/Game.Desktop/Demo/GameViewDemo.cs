using Engine;
using Tav;

namespace Tav.Desktop.Demo;

/// <summary>
/// A demonstration of one of the game's own views: the colony runs as usual (in the demonstration's
/// own data folder) as a returning player's, so the first visit's welcome card stays away, and once
/// the flow has settled on the main screen, with the consent gate done and no popup open, <c>open</c>
/// runs once — it may seed the colony and fire the trigger that shows the view.
/// </summary>
internal static class GameViewDemo
{
    /// <summary>How many frames the main screen is left to settle before the view is opened.</summary>
    public const int SettleFrames = 10;

    public static DemoScenes.Demo Create(string name, string description, Action open)
        => new(name, description, () =>
        {
            GameRoot.Register();
            GameRoot.Built += _ => new SceneObject("ViewDemo").AddComponent<Driver>().Open = open;
        }, GameRoot.SceneName);

    private sealed class Driver : Component
    {
        private int m_settled;
        private bool m_welcomed;

        public Action? Open { get; set; }

        protected override void OnUpdate()
        {
            if (!m_welcomed)
            {
                m_welcomed = true;
                Corvel.Core.Storage.KeyValueStorage.SetValue(Corvel.Tutorial.TavTutorialSaveSystem.PREFIX + Corvel.Tutorial.TavTutorialInitialiser.WelcomeTutorial, 1);
                Corvel.Tutorial.TutorialManager.Instance?.Load();
            }
            var flow = FlowManager.Instance;
            // The consent gate's loading popup comes and goes first (a demonstration's data folder is a first run).
            bool gateRunning = ConsentManager.Exists && ConsentManager.Instance.State != ConsentRequestState.ConsentGatheringCompleted;
            if (Open == null || flow == null || flow.IsTransitioning || flow.CurrentScreen is not MainScreen || flow.PopupStack.Count > 0 || gateRunning)
            {
                m_settled = 0;
                return;
            }
            if (++m_settled < SettleFrames)
            {
                return;
            }
            var open = Open;
            Open = null;
            open();
        }
    }
}
