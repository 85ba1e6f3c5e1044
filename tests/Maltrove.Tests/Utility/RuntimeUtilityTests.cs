/*
 * Covers the small runtime helpers: download status codes, the error switch, the counting
 * semaphore, timing, text casing and direction, and finding and creating types by name. Pure
 * functions are tested as tables of input and result. Tests that log or depend on the error switch
 * open a FrameworkFixture first, since both are process-wide. With the switch off, an exception
 * given to Exceptions.Throw is logged and the call returns; with it on, it is thrown. Types such
 * as Widget, Gadget and CupHolder serve as specimens for the reflection tests.
 */
using System.Globalization;
using Maltrove.Diagnostics;
using Maltrove.Utility;
using Maltrove.Web;
using Maltrove.Tests.Support;
using Xunit;
using MaltroveApplication = Maltrove.Engine.Application;

namespace Maltrove.Tests.Utility;

public class RuntimeUtilityTests
{
    /// <summary>
    /// Three results: 200 to 299 gives 0, 500 to 599 gives 500, and everything else gives 400,
    /// including 304, 600 and the 0 that is no HTTP status. The rows sit on both sides of the
    /// edges, such as 199/200 and 599/600.
    /// </summary>
    [Theory]
    [InlineData(100, 400)]
    [InlineData(199, 400)]
    [InlineData(200, 0)]
    [InlineData(204, 0)]
    [InlineData(299, 0)]
    [InlineData(304, 400)]
    [InlineData(404, 400)]
    [InlineData(500, 500)]
    [InlineData(599, 500)]
    [InlineData(600, 400)]
    [InlineData(0, 400)]
    public void Http_status_table(int http, int code) => Assert.Equal(code, FileDownloaderStatusCode.AnalyzeHttpStatusCode(http));

    /// <summary>
    /// An unknown code such as 3 gives null, not an exception, so callers must be ready for a
    /// missing text.
    /// </summary>
    [Theory]
    [InlineData(0, "File has been successfully downloaded.")]
    [InlineData(101, "Not enough space on disk to save file.")]
    [InlineData(401, "Web request has been cancelled.")]
    [InlineData(3, null)]
    public void Status_texts(int code, string? text) => Assert.Equal(text, FileDownloaderStatusCode.GetMessage(code));

    [Fact]
    public void The_error_switch_is_off_until_diagnostics_are_read_and_follows_the_leaf()
    {
        using var fx = new FrameworkFixture();
        Exception? reported = null;
        // With the switch off this event is how code can still get hold of the exception, as Throw
        // returns normally.
        Exceptions.WouldThrow += e => reported = e;
        try
        {
            Exceptions.Throw(new InvalidOperationException("early"));
            Assert.Equal("early", reported?.Message);
            Assert.Contains("Exception has not been thrown! early", fx.Errors);

            // The value is a string in capitals, so the reader has to accept text as well as JSON
            // booleans and ignore case.
            PropertyTree diagnostics = Maltrove.Json.GetPropertyTreeFromJson("""{"throwExceptions":"FALSE"}""");
            Exceptions.Initialize(diagnostics);
            Assert.False(Exceptions.ThrowExceptions);
            // Updating the same tree flips the switch without another Initialize, so the switch
            // has to watch the leaf and not keep a value read once.
            diagnostics.Update(Maltrove.Json.GetPropertyTreeFromJson("""{"throwExceptions":"True"}"""));
            Assert.True(Exceptions.ThrowExceptions);
            Assert.Throws<InvalidOperationException>(() => Exceptions.Throw(new InvalidOperationException("late")));

            Exceptions.Initialize(Maltrove.Json.GetPropertyTreeFromJson("""{"throwExceptions":false}"""));
            Assert.False(Exceptions.ThrowExceptions);
            // This leaf belongs to the earlier tree. After the second Initialize it must have no
            // effect; a forgotten subscription would turn the switch on here.
            diagnostics.GetProperty("throwExceptions")!.Value = "true";
            Assert.False(Exceptions.ThrowExceptions);

            // The switch was off just before, so a tree without the key really turns it on: once
            // diagnostics are read, throwing is the default. A null tree gives the same result.
            Exceptions.Initialize(Maltrove.Json.GetPropertyTreeFromJson("{}"));
            Assert.True(Exceptions.ThrowExceptions);
            Exceptions.Initialize(null);
            Assert.True(Exceptions.ThrowExceptions);
        }
        finally
        {
            Exceptions.Reset();
        }
    }

    [Fact]
    public void Semaphore_counts_and_refuses_a_release_at_zero()
    {
        using var fx = new FrameworkFixture();
        // The program's own counter with lock events, not the one from System.Threading, which has
        // no constructor without arguments.
        var semaphore = new Semaphore();
        var events = new List<string>();
        semaphore.Locked += () => events.Add("locked");
        semaphore.Unlocked += () => events.Add("unlocked");

        // Releasing at zero must leave the value at 0, log the error and raise no event; the event
        // list at the end would show an extra entry.
        semaphore.Release();
        Assert.Equal(0, semaphore.Value);
        Assert.Contains("Exception has not been thrown! Semaphore exception: Value is 0 when trying to release", fx.Errors);

        // The count goes 0, 1, 2, 1, 0. Locked fires on the step from 0 to 1 and Unlocked on the
        // step from 1 to 0, so two raises and two releases give one event each.
        semaphore.Raise();
        semaphore.Raise();
        Assert.True(semaphore.IsLocked);
        semaphore.Release();
        semaphore.Release();
        Assert.True(semaphore.IsUnlocked);
        Assert.Equal(new[] { "locked", "unlocked" }, events);

        // With the switch on, the same misuse throws, and the value still has to stay at 0.
        Exceptions.Reset(true);
        Assert.Throws<InvalidOperationException>(semaphore.Release);
        Assert.Equal(0, semaphore.Value);
    }

    [Fact]
    public void Timing_reports_seconds_and_sixty_per_second_frames()
    {
        using var fx = new FrameworkFixture();
        // Each call is doubled on purpose. The second start is ignored with a message (infos[0]),
        // the first end reports the time (infos[1]), and the second end finds nothing to measure
        // (infos[2]).
        Performance.StartExecution("core_init");
        Performance.StartExecution("core_init");
        Performance.EndExecution("core_init");
        Performance.EndExecution("core_init");
        // Fixed as an array because Infos filters the log again at each read, and the positions
        // below must refer to one state.
        string[] infos = fx.Infos.ToArray();
        Assert.Equal("The key core_init already is measured. ignoring", infos[0]);
        Assert.Equal("The key core_init already not being currently measured. ignoring", infos[2]);
        var match = System.Text.RegularExpressions.Regex.Match(infos[1], @"^Execution of core_init ended\. Measured time: (\S+)\. Approx: (\S+) 60FPS frames$");
        Assert.True(match.Success, infos[1]);
        double seconds = double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        double frames = double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
        // Both numbers were rounded when printed, so the tolerance is one millionth of the frames
        // plus a tiny constant for times near zero. For 0.5 seconds that is 30 frames, give or
        // take 0.000030001.
        Assert.Equal(seconds * 60, frames, seconds * 60 * 1e-6 + 1e-9);
    }

    /// <summary>
    /// Sentence case lowers the rest and raises the first letter after each full stop; it drops
    /// leading spaces but keeps the double space inside, so "  hELLO.  wORLD" becomes "Hello.
    /// World". Title case must lower words first, because .NET's own title casing leaves a word in
    /// capitals such as GREAT alone.
    /// </summary>
    [Theory]
    [InlineData("hello world. second one.", TextCaseFormat.SentenceCase, "Hello world. Second one.")]
    [InlineData("  hELLO.  wORLD", TextCaseFormat.SentenceCase, "Hello.  World")]
    [InlineData("", TextCaseFormat.SentenceCase, "")]
    [InlineData("the GREAT ghost", TextCaseFormat.TitleCase, "The Great Ghost")]
    [InlineData("MiXed", TextCaseFormat.UpperCase, "MIXED")]
    [InlineData("MiXed", TextCaseFormat.LowerCase, "mixed")]
    [InlineData("MiXed", TextCaseFormat.Raw, "MiXed")]
    public void Text_casing(string text, TextCaseFormat format, string expected) =>
        Assert.Equal(expected, TextUtility.ToCase(text, format, CultureInfo.InvariantCulture));

    /// <summary>
    /// A cast can put any number into an enum, so 9 gets through the compiler and must be caught at
    /// run time instead of being treated as one of the known formats.
    /// </summary>
    [Fact]
    public void An_undefined_case_format_is_refused() =>
        Assert.Equal("format", Assert.Throws<ArgumentOutOfRangeException>(() => TextUtility.ToCase("x", (TextCaseFormat)9)).ParamName);

    /// <summary>
    /// Arabic digits alone do not count, but the invisible mark U+200F does. The Phoenician letter
    /// U+10900 is stored as two chars and must be judged as one code point; the emoji is stored the
    /// same way and shows that a pair by itself means nothing.
    /// </summary>
    [Theory]
    [InlineData("plain latin", false)]
    [InlineData("\u05e9\u05dc\u05d5\u05dd", true)]
    [InlineData("abc \u0645\u0631\u062d\u0628\u0627", true)]
    [InlineData("digits \u0661\u0662\u0663 only", false)]
    [InlineData("mark \u200f here", true)]
    [InlineData("\ud802\udd00 phoenician", true)]
    [InlineData("emoji \ud83d\ude00", false)]
    public void Right_to_left_detection(string text, bool expected) => Assert.Equal(expected, TextUtility.IsAnyCharacterRightToLeft(text));

    [Fact]
    public void Digests_are_lower_case_hex_md5_of_utf8() =>
        Assert.Equal("b10a8db164e0754105b7a99be72e3fe5", CryptographyUtility.MD5("Hello World"));

    [Theory]
    [InlineData("Maltrove.ActivityService", "Maltrove.ActivityService")]
    [InlineData("Maltrove.Tests.Utility.Widget, Maltrove.Tests", "Maltrove.Tests.Utility.Widget, Maltrove.Tests")]
    [InlineData("A.B, Lib, Version=1.2.3.4, Culture=neutral, PublicKeyToken=null", "A.B, Lib")]
    [InlineData("A.B, Lib, Version=1.2.3.4", "A.B, Lib")]
    [InlineData("A.B, Lib, Culture=neutral", "A.B, Lib")]
    [InlineData("A.B, Lib, PublicKeyToken=7cec85d7bea7798e", "A.B, Lib")]
    [InlineData("G`1[[A.B, Lib, Version=10.0.0.0, Culture=neutral, PublicKeyToken=null]], Lib, Version=1.0.0.0", "G`1[[A.B, Lib]], Lib")]
    [InlineData("A.B, Lib, Version=1.2", "A.B, Lib, Version=1.2")]
    [InlineData("A.B,Culture=neutral", "A.B,Culture=neutral")]
    public void Assembly_details_are_stripped_and_plain_names_kept(string name, string expected) =>
        Assert.Equal(expected, ReflectionUtility.StripAssemblyFullyQualifiedTypeName(name));

    [Fact]
    public void Type_names_resolve_only_inside_the_program_with_former_names_arrays_and_generics()
    {
        using var fx = new FrameworkFixture();
        Assert.Equal(typeof(Widget), ReflectionUtility.GetTypeIncludingFormerNames("Maltrove.Tests.Utility.Widget, Maltrove.Tests"));
        Assert.Equal(typeof(Widget), ReflectionUtility.GetTypeIncludingFormerNames("Maltrove.Tests.Legacy.OldWidget"));
        Assert.Equal(typeof(Widget[]), ReflectionUtility.GetTypeIncludingFormerNames("Maltrove.Tests.Legacy.OldWidget[]"));
        // A round trip: the name that GetTypeName writes has to be readable again, or stored names
        // could not be resolved.
        Assert.Equal(typeof(Gadget<int>), ReflectionUtility.GetTypeIncludingFormerNames(ReflectionUtility.GetTypeName(typeof(Gadget<int>))));
        Assert.Equal(typeof(List<Widget>), ReflectionUtility.GetTypeIncludingFormerNames(typeof(List<Widget>).AssemblyQualifiedName));
        // The former name stands inside the generic argument, so arguments must go through the
        // same lookup as the outer name.
        Assert.Equal(typeof(Gadget<Widget>), ReflectionUtility.GetTypeIncludingFormerNames(
            "Maltrove.Tests.Utility.Gadget`1[[Maltrove.Tests.Legacy.OldWidget, Maltrove.Tests]], Maltrove.Tests"));

        // These types exist in .NET but are refused on their own, so a name taken from data cannot
        // reach them. List<Widget> above does resolve, so a framework generic is accepted around a
        // type of the program.
        Assert.Null(ReflectionUtility.GetTypeIncludingFormerNames("System.Diagnostics.Process, System.Diagnostics.Process"));
        Assert.Null(ReflectionUtility.GetTypeIncludingFormerNames("System.IO.File"));
        Assert.Null(ReflectionUtility.GetTypeIncludingFormerNames(""));

        // The outer name lacks its assembly, which generic names must have; the result is null
        // with an explaining error, not an exception.
        Assert.Null(ReflectionUtility.GetTypeIncludingFormerNames("Maltrove.Tests.Utility.Gadget`1[[System.Int32]]"));
        Assert.Contains(fx.Errors, e => e.Contains("Generic types names are required to have assembly name specified", StringComparison.Ordinal));
        // One unknown argument makes the whole type unresolvable, and the error names the argument
        // instead of the outer type.
        Assert.Null(ReflectionUtility.GetTypeIncludingFormerNames("Maltrove.Tests.Utility.Gadget`1[[Nope.Missing, X]], Maltrove.Tests"));
        Assert.Contains(fx.Errors, e => e.Contains("Unknown type 'Nope.Missing, X' while resolving generic type.", StringComparison.Ordinal));
    }

    [Fact]
    public void Checked_creation_refuses_a_type_of_the_wrong_kind_before_building_it()
    {
        // The switch is on, so a refusal sent through Exceptions.Throw would break the test.
        // Refusals have to come back as null.
        using var fx = new FrameworkFixture(throwExceptions: true);
        Assert.IsType<Widget>(ReflectionUtility.CreateInstanceOf<Widget>("Maltrove.Tests.Legacy.OldWidget"));
        // The name resolves to Gadget<int>, which is a real type but no Widget, so it is turned
        // down for its kind.
        Assert.Null(ReflectionUtility.CreateInstanceOf<Widget>("Maltrove.Tests.Utility.Gadget`1[[System.Int32, System.Private.CoreLib]], Maltrove.Tests"));
        Assert.Contains(fx.Errors, e => e.Contains("can't be used where 'Maltrove.Tests.Utility.Widget' is expected", StringComparison.Ordinal));
        // MemoryStream does implement IDisposable, so the kind would fit; it is turned down
        // because it lies outside the program's types.
        Assert.Null(ReflectionUtility.CreateInstanceOf<IDisposable>("System.IO.MemoryStream"));
        Assert.Null(ReflectionUtility.CreateInstanceOf<Maltrove.Config.ConfigNode>("Maltrove.Config.ConfigNode"));
    }

    /// <summary>
    /// Narrows the search to the specimens in this namespace of the test assembly and sorts them by
    /// name, since the order in which reflection lists types should not decide a test.
    /// </summary>
    private static Type[] Family(Type baseType, IReadOnlyCollection<Type>? excluding = null, bool includeBaseType = false) =>
        [.. ReflectionUtility.GetInheritingTypes(baseType, assembly: typeof(Widget).Assembly, excluding: excluding, includeBaseType: includeBaseType)
            .Where(t => t.Namespace == "Maltrove.Tests.Utility").OrderBy(t => t.Name, StringComparer.Ordinal)];

    [Fact]
    public void Inheriting_types_and_defaults()
    {
        Assert.Contains(typeof(Maltrove.FilteredLoggerConfigurator.LoggerConfiguratorOutputLoader),
            ReflectionUtility.GetInheritingTypes(typeof(FilteredLogger.ILoggerOutputConfigLoader)));
        // Asking for the open generic with itself included must give that definition once and no
        // constructed form such as Gadget<int>.
        Assert.Equal(new[] { typeof(Gadget<>) }, ReflectionUtility.GetInheritingTypes(typeof(Gadget<>), includeBaseType: true, assembly: typeof(Gadget<>).Assembly)
            .Where(t => t.Namespace == "Maltrove.Tests.Utility"));
        Assert.Equal(0, ReflectionUtility.GetDefaultValue(typeof(int)));

        // Open generic definitions match their constructions, through an interface or a base; the
        // types excluded take their own heirs with them.
        Assert.Equal(new[] { typeof(CupHolder), typeof(MugHolder) }, Family(typeof(IHolder<>)));
        Assert.Equal(new[] { typeof(Saucer) }, Family(typeof(Tray<>)));
        // MugHolder inherits from CupHolder, which explains the next two lines: excluding
        // CupHolder empties the family, while excluding MugHolder removes just that one. Widget is
        // no holder, so excluding it changes nothing.
        Assert.Equal(new[] { typeof(CupHolder), typeof(MugHolder) }, Family(typeof(CupHolder), includeBaseType: true));
        Assert.Empty(Family(typeof(IHolder<>), excluding: [typeof(CupHolder)]));
        Assert.Equal(new[] { typeof(CupHolder) }, Family(typeof(IHolder<>), excluding: [typeof(Widget), typeof(MugHolder)]));
        Assert.Null(ReflectionUtility.GetDefaultValue(typeof(string)));
        // A type that is not an array is a caller's mistake and throws, where a null result could
        // go unnoticed.
        Assert.Throws<ArgumentException>(() => ReflectionUtility.GetArrayTypeElementType(typeof(Widget)));
    }
}
