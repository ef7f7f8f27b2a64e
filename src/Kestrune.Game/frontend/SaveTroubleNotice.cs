using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// A strip at the top of every screen for as long as progress cannot be saved (a full disk, a read-only
/// folder): the store keeps retrying, and the player knows that quitting now would lose the latest.
/// One per app run: the menu makes it and it outlives every scene load, like the ad placement.
/// </summary>
public sealed class SaveTroubleNotice : Script
{
    public const string Message = "Progress can't be saved right now:\ncheck the disk and the data folder.";

    public static SaveTroubleNotice? Instance;

    public GameObject strip = null!;

    protected override void OnLoad()
    {
        if (Instance is not { IsAlive: true } || Instance.Runtime != Runtime)
        {
            Instance = this;
            Runtime.MarkSurvivesSceneLoad(GameObject);
        }
        else
        {
            Runtime.Destroy(GameObject);
        }
    }

    protected override void OnUpdate()
    {
        bool failing = Runtime.Preferences.SavesFailing;
        if (strip.ActiveSelf != failing) strip.SetActive(failing);
    }
}
