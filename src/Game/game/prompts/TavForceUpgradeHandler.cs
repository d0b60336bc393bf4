using Corvel.Core;
using Corvel.Core.Platform;
using Corvel.Vantor;
using Corvel.Vantor.AppIntegration;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// The game's answer to the backend refusing this version: every control of the game stops reacting
/// (the UI event systems are turned off for the rest of the process) and the upgrade alert shows, its
/// button opening the store page. The alert keeps its own event system, so its button is the only one
/// that still answers.
/// </summary>
public sealed class TavForceUpgradeHandler : ForceUpgradeHandler
{
    private string m_androidUpgradeURL = string.Empty;
    private SceneObject? m_block;

    /// <summary>The store page; only an https address is opened, else the game's rating link.</summary>
    public override string URL
    {
        get => WebLinks.IsSecure(m_androidUpgradeURL) ? m_androidUpgradeURL : Links.RateGame();
        set => base.URL = value;
    }

    public string AndroidUpgradeURL
    {
        get => m_androidUpgradeURL;
        set => m_androidUpgradeURL = value ?? string.Empty;
    }

    /// <summary>Puts the game's handler on the backend connection, with the standard texts and the store page.</summary>
    public static TavForceUpgradeHandler AttachTo(VantorManager connection)
    {
        var handler = connection.SceneObject.AddComponent<TavForceUpgradeHandler>();
        handler.Title = StandardTitle;
        handler.Body = StandardBody;
        handler.Button = StandardButton;
        handler.m_androidUpgradeURL = Links.RateGame();
        connection.UpgradeHandler = handler;
        return handler;
    }

    /// <summary>The cover that keeps every press from the game once it is blocked (null until then).</summary>
    public SceneObject? Block => m_block;

    public override void HandleUpgradeError(Request request)
    {
        DisableEventSystems();
        EnsureBlock();
        base.HandleUpgradeError(request);
    }

    private static void DisableEventSystems()
    {
        for (var current = EventSystem.Current; current != null; current = EventSystem.Current)
        {
            current.Enabled = false;
        }
    }

    // The alert answers presses through an event system, and a view loaded later would start one of its
    // own when none runs: one stays, on a cover that takes every press below the alert.
    private void EnsureBlock()
    {
        if (m_block != null && !m_block.IsDestroyed)
        {
            m_block.GetComponent<EventSystem>()!.Enabled = true;
            return;
        }
        m_block = new SceneObject("ForceUpgradeBlock");
        m_block.AddComponent<RectTransform>();
        m_block.AddComponent<Canvas>().SortingOrder = AlertViewOverlay.SortingOrder - 1;
        m_block.AddComponent<GraphicRaycaster>();
        var cover = ViewKit.Fill(m_block, "Cover");
        ViewKit.Panel(cover, Palette.ClearBlack, blocksPresses: true);
        m_block.AddComponent<EventSystem>();
        m_block.KeepAcrossScenes();
    }
}
