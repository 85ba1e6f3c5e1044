namespace Velmora.Brightloop;

/// <summary>The conversion-value reporter of mid-core games (chosen by the local key "BL_MidCore"); inert like its base.</summary>
public class MidCoreConversionReporter : ConversionReporter
{
}
