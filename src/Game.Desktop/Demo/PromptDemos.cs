/*
 * Pairs a name and description with a deferred action for each demo, through GameViewDemo.Create.
 * The lambdas capture nothing and look up the game's singletons only when run, so building a demo
 * needs no running game. The null-forgiving marks check nothing: running an action before its
 * singletons exist throws.
 */
using Corvel.Notifications;
using Corvel.Vantor;

namespace Tav.Desktop.Demo;

/// <summary>
/// The game's smaller views over the running colony: the credits, a set's information, the
/// forced-upgrade alert and a notification's toast.
/// </summary>
internal static class PromptDemos
{
    public static DemoScenes.Demo Credits()
        => GameViewDemo.Create("credits", "the credits popup over the colony, as the settings' credits button opens it",
            static () => FlowManager.Instance!.Trigger(SettingsPopup.CreditsTrigger, null));

    /// <summary>
    /// Takes the set at index 0, so the action throws if the database holds no sets.
    /// </summary>
    public static DemoScenes.Demo SetInfo()
        => GameViewDemo.Create("setinfo", "the information popup of the first duck set, none of its ducks collected yet",
            static () => FlowManager.Instance!.Trigger(SetIcon.OpenTrigger, new SetInfoPopup.EnterParams
            {
                Set = GameContext.Instance!.CollectionManager!.SetDatabase.Sets[0],
            }));

    /// <summary>
    /// Calls the handler directly with a Request built on the spot. The handler is found by the
    /// object name "Backend", so renaming that object breaks this demo only at run time.
    /// </summary>
    public static DemoScenes.Demo Upgrade()
        => GameViewDemo.Create("upgrade", "the forced-upgrade alert the backend's refusal of this version brings up, over a game that no longer reacts",
            static () => FlowManager.Instance!.SceneObject.World!.FindObject("Backend")!.GetComponent<TavForceUpgradeHandler>()!.HandleUpgradeError(new Request("/handshake")));

    /// <summary>
    /// DateTime.Now is read when the action runs, not when the demo is created, so the notification
    /// is due at the moment it is scheduled.
    /// </summary>
    public static DemoScenes.Demo Toast()
        => GameViewDemo.Create("toast", "a local notification falling due while the game runs, shown as the window's toast",
            static () => LocalNotifications.Instance.ScheduleNotification(new LocalNotification.Builder()
                .SetID(1)
                .SetTitle("Duck Colony")
                .SetMessage("Your egg is ready to hatch!")
                .SetScheduledTime(DateTime.Now)
                .Build()));
}
