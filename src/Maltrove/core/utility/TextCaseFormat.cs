/*
 * Selects the conversion TextUtility.ToCase applies; Raw returns the text unchanged.
 */
namespace Maltrove.Utility;

public enum TextCaseFormat
{
    Raw = 0,
    UpperCase = 1,
    LowerCase = 2,
    SentenceCase = 3,
    TitleCase = 4,
}
