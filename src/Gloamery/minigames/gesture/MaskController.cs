using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Storage;

/// <summary>
/// The store of the masquerade's mask choice: the chosen id is saved, and every scene's controller
/// shows the matching worn mask (and hides the others) as it is created.
/// </summary>
public class MaskController : Component
{
    public const string MaskKey = "E02_L13_MaskGame";

    [RequiredLink] public List<SelectedMask> selectedMasks = new();

    /// <summary>The saved choice; empty when none was made.</summary>
    public string SelectedMaskId
    {
        get => SavedSettings.GetString(MaskKey, string.Empty);
        set => SavedSettings.SetString(MaskKey, value);
    }

    /// <summary>Saves the choice and shows the worn masks again.</summary>
    public void SetMask(string maskId)
    {
        SelectedMaskId = maskId;
        Init();
    }

    /// <summary>Shows every worn mask whose id is the saved one and hides every other.</summary>
    public void Init()
    {
        var chosen = SelectedMaskId;
        foreach (var mask in selectedMasks)
        {
            mask.Node.SetActive(mask.maskId == chosen);
        }
    }

    /// <summary>On creation: the worn mask of the saved choice shows.</summary>
    protected override void OnWake() => Init();
}
