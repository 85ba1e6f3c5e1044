namespace Maltrove.Privacy;

/// <summary>
/// The kinds of privacy consent, as bits: a value may name several types at once. In messages and keys
/// a single type is written by name, a combination by its names in ascending order joined by ", "
/// (see <see cref="ConsentTypeText"/>).
/// </summary>
[Flags]
public enum ConsentType
{
    None = 0,
    PrivacyPolicy = 1,
    Analytics = 2,
    Profiling = 4,
    AdvertisingIdentifier = 8,
    Over16YearsOld = 16,
    All = 31,
}
