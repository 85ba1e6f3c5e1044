namespace Maltrove.Google.Sheets;

/// <summary>Where an editing tool fetched a node's values from; read-only at run time.</summary>
public class GoogleSheetsCache
{
    public string? url;
    public string[]? sheetsNames;
    public string[]? sheetsGuids;
    public string? preferredSheet;

    /// <summary>The guid at the index of the preferred sheet's name; "" when there is none.</summary>
    public string PreferredSheetGuid
    {
        get
        {
            if (sheetsNames is null || sheetsGuids is null)
            {
                return string.Empty;
            }

            int index = Array.IndexOf(sheetsNames, preferredSheet);
            return index >= 0 && index < sheetsGuids.Length ? sheetsGuids[index] ?? string.Empty : string.Empty;
        }
    }
}
