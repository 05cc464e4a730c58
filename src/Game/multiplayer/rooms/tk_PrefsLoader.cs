using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>Shows a stored yes/no setting on the toggle of its object and stores the toggle's changes.</summary>
public sealed class tk_PrefsLoader : Behaviour
{
    public string PrefsKey = string.Empty;

    public ApplyType m_Type = ApplyType.Toogle;

    public bool DefaultBool = true;

    /// <summary>The setting's key, scoped by company and product.</summary>
    public string GetStoreKey => PropertiesKeys.GetUniqueKey(PrefsKey);

    public void Set(bool value) => PropertiesKeys.SetBoolPrefs(GetStoreKey, value);

    protected override void OnCreated()
    {
        if (string.IsNullOrEmpty(PrefsKey) || m_Type != ApplyType.Toogle)
        {
            return;
        }

        var toggle = GetComponent<Toggle>();
        if (toggle == null)
        {
            Log.Warning($"tk_PrefsLoader on '{Name}' has no toggle to show '{PrefsKey}'.");
            return;
        }

        toggle!.SetIsOnWithoutNotify(PropertiesKeys.GetBoolPrefs(GetStoreKey, DefaultBool));
    }
}
