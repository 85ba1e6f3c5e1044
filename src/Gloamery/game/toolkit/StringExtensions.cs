using System.Globalization;
using System.Text;

namespace BraskTools.Extentions;

/// <summary>Text helpers.</summary>
public static class StringExtensions
{
    /// <summary>Drops accents (canonical decomposition without the non-spacing marks) and turns the dotless "ı" into "i".</summary>
    public static string RemoveDiacritics(this string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var decomposed = text.Normalize(NormalizationForm.FormD);
        var builder = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark)
            {
                builder.Append(c);
            }
        }

        return builder.ToString().Normalize(NormalizationForm.FormC).Replace('ı', 'i');
    }
}
