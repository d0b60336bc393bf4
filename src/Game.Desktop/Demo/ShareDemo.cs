using System.Numerics;
using Engine;

namespace Tav.Desktop.Demo;

/// <summary>
/// The sharing screen for a duck of the running colony: a named duck is hatched into the meadow, the
/// screen opens on it with its first card, the spotlight, and, once settled, the share button is pressed,
/// so the card is captured and saved as the desktop's share (its path is on the screen and in the log).
/// </summary>
public static class ShareDemo
{
    public const string Name = "share";

    /// <summary>Frames the screen is left to settle before each step.</summary>
    private const int StepFrames = 10;

    public static DemoScenes.Demo Create() => GameViewDemo.Create(
        Name,
        "the sharing screen for a duck: the spotlight card with its name, description and parts; the card is shared once settled (saved as a numbered picture with its text)",
        Open);

    private static void Open()
    {
        var toys = GameContext.Instance!.ToyManager!;
        var dna = new DuckDNA
        {
            HeadTrait = toys.GetTrait(PartType.Head, "head_r1"),
            BodyTrait = toys.GetTrait(PartType.Body, "body_c2"),
            WingTrait = toys.GetTrait(PartType.Wing, "wing_e1"),
            Weight = 12,
            DescriptionIndex1 = 3,
            DescriptionIndex2 = 7,
        };
        var duck = toys.SpawnDuck(null, null, DuckRarity.Rare, new Vector3(0f, -1f, 0f), null, dna);
        duck.DuckName = "Sunny";
        new SceneObject("ShareDemoDriver").AddComponent<Driver>();
        FlowManager.Instance!.Trigger(ShareDuckScreen.OpenTrigger, new ShareDuckScreen.EnterParams { Duck = duck });
    }

    /// <summary>Presses share once the screen has settled.</summary>
    private sealed class Driver : Component
    {
        private int m_settled;
        private int m_step;

        protected override void OnUpdate()
        {
            var flow = FlowManager.Instance;
            if (flow == null || flow.IsTransitioning || flow.CurrentScreen is not ShareDuckScreen screen)
            {
                m_settled = 0;
                return;
            }
            if (++m_settled < StepFrames)
            {
                return;
            }
            m_settled = 0;
            switch (m_step++)
            {
                case 0:
                    screen.Share();
                    break;
                default:
                    Enabled = false;
                    break;
            }
        }
    }
}
