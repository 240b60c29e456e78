using System.Collections;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>The exit panel controller of the match screens: shows the panel, closes it, or leaves the match.</summary>
public sealed class Disconnecting : Behaviour
{
    public const string PanelName = "ExitPanel(Clone)";

    public NodeTemplate? ExitPanel;
    public SceneNode? myExitPanel;
    public SceneNode? Canvas;
    public string? scene;

    /// <summary>
    /// Whether the device is still connected to the room service. The online match sets this; until it
    /// does, the online way out finds nothing to wait for and goes straight to the hub.
    /// </summary>
    public Func<bool>? IsConnected { get; set; }

    /// <summary>Leaves the room and drops the connection; set by the online match.</summary>
    public Action? LeaveRoomAndDisconnect { get; set; }

    protected override void OnStart() => scene = World.CurrentScreenName;

    public void WantToExit()
    {
        if (ExitPanel == null)
        {
            return;
        }

        myExitPanel = KeepUnderFader(World.Create(ExitPanel, Canvas));
    }

    /// <summary>
    /// Puts a panel just below the screen's fader among its siblings, so that leaving the match darkens
    /// the panel together with the rest of the screen.
    /// </summary>
    public static SceneNode KeepUnderFader(SceneNode panel)
    {
        var fader = panel.Parent?.Children.FirstOrDefault(c => c.Name == SceneFader.ObjectName);
        if (fader != null)
        {
            panel.SetSiblingIndex(fader.SiblingIndex);
        }

        return panel;
    }

    /// <summary>The panel's cancel action.</summary>
    public void DestroyExitPanel() => World.Find(PanelName)?.Destroy();

    /// <summary>The panel's confirm action: leave the match the way the screen's kind asks.</summary>
    public void Disconnection()
    {
        if (scene == ScreenNames.Online)
        {
            StartRoutine(DisconnectAndLoad());
        }
        else if (scene == ScreenNames.Offline)
        {
            World.Find(OfflineCompare.ObjectName)?.Get<OfflineCompare>()?.goBack();
        }
    }

    /// <summary>Disconnects, then checks once a frame, from this frame on, until the connection is gone.</summary>
    public IEnumerator DisconnectAndLoad()
    {
        LeaveRoomAndDisconnect?.Invoke();
        while (IsConnected?.Invoke() == true)
        {
            yield return null;
        }

        World.LoadScreen(ScreenNames.CategorySelection);
    }
}
