/*
 * Checks the logger from the static Log calls down to the sinks: which configs are loaded, which
 * filter decides, and what each sink receives. A test opens a FrameworkFixture, builds the logger
 * with Log.CreateLogger from FixedLoader objects, logs, and then reads either
 * RecordingOutput.Received or the fixture's console. The logger must be created before the calls
 * under test, since earlier messages go straight to the engine console. A second class checks the
 * text that ConsoleOutput writes.
 */
using Gloamery.Engine;
using Maltrove.FilteredLogger;
using Maltrove.FilteredLogger.Config;
using Maltrove.FilteredLogger.Output;
using Maltrove.FilteredLoggerConfigurator;
using Maltrove.Tests.Support;
using Xunit;

namespace Maltrove.Tests.Logger;

public class LoggerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this clears the static records
    /// before every one.
    /// </summary>
    public LoggerTests() => RecordingOutput.Reset();

    [Fact]
    public void Before_the_logger_is_built_messages_go_to_the_engine_console()
    {
        using var fx = new FrameworkFixture();
        Assert.False(Log.IsCreated);
        Log.InfoFormat("a {0}", 1);
        // A message can also be given as a function; it still arrives as its finished text.
        Log.Warning(() => "b");
        Log.Error("c");
        Assert.Equal(new[] { (LogLevel.Info, "a 1"), (LogLevel.Warning, "b"), (LogLevel.Error, "c") }, fx.Console.Lines);
    }

    [Fact]
    public void Without_loaders_the_built_in_engine_sink_takes_every_severity()
    {
        using var fx = new FrameworkFixture();
        FilteredLogger.Logger logger = Log.CreateLogger([]);
        Assert.True(Log.IsCreated);
        // A second call returns the existing logger and doesn't build a new one.
        Assert.Same(logger, Log.CreateLogger());
        Assert.True(logger.AutogenerateCategories);
        Assert.IsType<EngineOutput>(Assert.Single(logger.OutputConfigurations).output);

        Log.Info("i");
        Log.WarningFormat(3u, "w {0} {1}", "x", 2);
        // A message may be an arbitrary object; its text form is what reaches the console.
        Log.Error(new Uri("http://example.org/e"));
        Assert.Equal(new[] { (LogLevel.Info, "i"), (LogLevel.Warning, "w x 2"), (LogLevel.Error, "http://example.org/e") }, fx.Console.Lines);
    }

    [Fact]
    public void The_logger_node_at_its_defaults_passes_only_warnings_and_errors_in_a_release_build()
    {
        using var fx = new FrameworkFixture();
        var node = new LoggerConfiguratorConfigNode();
        Log.CreateLogger([new FixedLoader(node)]);

        Log.Info("dropped");
        Log.Warning("kept warning");
        Log.Error("kept error");
        // Each message appears once, so the node's sink takes the place of the built-in one
        // instead of adding to it.
        Assert.Equal(new[] { (LogLevel.Warning, "kept warning"), (LogLevel.Error, "kept error") }, fx.Console.Lines);
        Assert.Same(node, Log.Logger!.DefaultOutputConfiguration!.config);
    }

    public static TheoryData<string, string, bool> CategoryCases => new()
    {
        { "assets warning", "Maltrove.Assets.Cache", true },
        { "privacy warning", "Maltrove.Privacy.ConsentLogSample", false },
    };

    [Fact]
    public void The_filter_with_most_parts_decides_for_a_category()
    {
        using var fx = new FrameworkFixture();
        // The broader filter comes first in the list, so the result can't be due to list order. A
        // warning from Cache matches both entries, and "Maltrove.Assets" wins with two parts
        // against one.
        var config = new TestOutputConfig
        {
            Categories =
            [
                new CategoryConfig("Maltrove", Severity.Error),
                new CategoryConfig("Maltrove.Assets"),
            ],
        };
        Log.CreateLogger([new FixedLoader(config)]);

        Assets.Cache.Warn("from assets");
        // Only "Maltrove" matches here, and it admits errors alone, so this warning is dropped.
        Privacy.ConsentLogSample.Warn("from privacy");
        GlobalHelper.Warn("from a type without namespace, no filter matches");

        Assert.Equal(new[] { "from assets", "from a type without namespace, no filter matches" }, RecordingOutput.Received.Select(r => r.Text));
    }

    /// <summary>
    /// The limit is inclusive: with a minimum of 5, priority 4 is dropped and 5 passes.
    /// </summary>
    [Theory]
    [InlineData(4u, false)]
    [InlineData(5u, true)]
    [InlineData(uint.MaxValue, true)]
    public void A_category_minimum_priority_drops_lower_priorities(uint priority, bool passes)
    {
        using var fx = new FrameworkFixture();
        // The category reaches down to the method name, so a filter can single out one method of a
        // type.
        var config = new TestOutputConfig { Categories = [new CategoryConfig("Maltrove.Assets.Cache.Info", minimumPriority: 5)] };
        Log.CreateLogger([new FixedLoader(config)]);
        Assets.Cache.Info("p", priority);
        Assert.Equal(passes, RecordingOutput.Received.Any());
    }

    /// <summary>
    /// A message passes when it shares at least one bit with the filter. None has no bits and fails
    /// even against the full mask. Info | Warning against Warning does pass, but the engine sink
    /// writes nothing for such a combined value.
    /// </summary>
    [Theory]
    [InlineData(Severity.None, (Severity)int.MaxValue, false, false)]
    [InlineData(Severity.Info | Severity.Warning, Severity.Warning, true, false)]
    [InlineData(Severity.Error, Severity.Warning | Severity.Error, true, true)]
    [InlineData(Severity.Info, Severity.Warning | Severity.Error, false, false)]
    public void Severity_masks_and_what_the_engine_sink_writes(Severity message, Severity filter, bool reachesSink, bool engineWrites)
    {
        using var fx = new FrameworkFixture();
        var config = new TestOutputConfig { TypeFilter = filter };
        var engine = new TestOutputConfig { TypeFilter = filter, OutputProviderType = typeof(EngineOutput) };
        // Both configs use the same filter and differ only in the sink, so a difference in outcome
        // comes from the sink itself.
        FilteredLogger.Logger logger = Log.CreateLogger([new FixedLoader(config), new FixedLoader(engine)]);
        logger.Log("m", 0, message);
        Assert.Equal(reachesSink, RecordingOutput.Received.Any());
        Assert.Equal(engineWrites, fx.Console.Lines.Any());
    }

    [Fact]
    public void Format_without_arguments_is_unchanged_and_builders_run_only_for_admitting_sinks()
    {
        using var fx = new FrameworkFixture();
        Log.CreateLogger([new FixedLoader(new TestOutputConfig { TypeFilter = Severity.Error })]);
        int built = 0;
        // The only sink takes errors, so this function must not run; if it did, the later text
        // would read "built 2".
        Log.Info(() => $"never {++built}");
        Log.ErrorFormat("no placeholders 100%");
        Log.Error(() => $"built {++built}");
        // A null argument formats as empty text, so the four arguments give "a3d".
        Log.ErrorFormat(7u, "{0}{1}{2}{3}", new object?[] { "a", null, 3, 'd' });
        Assert.Equal(1, built);
        Assert.Equal(new[] { "no placeholders 100%", "built 1", "a3d" }, RecordingOutput.Received.Select(r => r.Text));
        Assert.Equal(7u, RecordingOutput.Received.Last().Priority);
    }

    [Fact]
    public void Context_forms_reach_the_context_overload_once()
    {
        using var fx = new FrameworkFixture();
        Log.CreateLogger([new FixedLoader(new TestOutputConfig())]);
        // The cast selects the overload with a context. The message must go to the sink's context
        // method even though the context is null.
        Log.Warning("with", (SceneNode?)null);
        Log.Warning("without");
        Log.InfoFormat(2u, (SceneNode?)null, "fmt {0}", 1);
        // Comparing the complete list also catches a message delivered twice.
        Assert.Equal(new[] { ("with", true), ("without", false), ("fmt 1", true) }, RecordingOutput.Received.Select(r => (r.Text, r.WithContext)));
    }

    [Fact]
    public void Duplicate_categories_warn_once_and_keep_the_first()
    {
        using var fx = new FrameworkFixture();
        // Both names appear twice with different filters, so the result shows which entry was
        // kept.
        var config = new TestOutputConfig
        {
            Categories =
            [
                new CategoryConfig("Maltrove.Assets", Severity.Error),
                new CategoryConfig("Maltrove"),
                new CategoryConfig("Maltrove.Assets"),
                new CategoryConfig("Maltrove", Severity.Error),
            ],
        };
        FilteredLogger.Logger logger = Log.CreateLogger([new FixedLoader(config)]);
        string warning = Assert.Single(fx.Warnings);
        // Two names are duplicated, yet there is one warning that lists both.
        Assert.Equal(
            "Output config 'Maltrove.Tests.Logger.TestOutputConfig' contains duplicate categories:\nMaltrove.Assets\nMaltrove\n"
            + "First found category will be used and duplicates will be removed. Remove duplicates from config to get rid of this warning.",
            warning);
        var sorted = logger.OutputConfigurations.Single(e => e.config == config).sortedCategories;
        // The kept entries are ordered with more parts first. "Maltrove" has no filter of its own
        // in its first entry, so it admits everything.
        Assert.Equal(new[] { ("Maltrove.Assets", Severity.Error), ("Maltrove", (Severity)int.MaxValue) }, sorted.Select(c => (c.category, c.logTypeFilter)));

        // The first "Maltrove.Assets" entry admits errors only. Had its duplicate or the broader
        // "Maltrove" decided, this warning would have arrived.
        Assets.Cache.Warn("dropped by the first Maltrove.Assets filter");
        Assert.Empty(RecordingOutput.Received);
    }

    [Fact]
    public void Adding_twice_warns_removing_brings_the_built_in_sink_back_and_sinks_are_shared()
    {
        using var fx = new FrameworkFixture();
        FilteredLogger.Logger logger = Log.CreateLogger([]);
        var first = new TestOutputConfig();
        // This config allows the built-in sink but can't bring it back while the first config,
        // which disables it, is loaded.
        var second = new TestOutputConfig { DisableBuiltInOutput = false };
        Log.AddConfig(first);
        Log.AddConfig(second);
        Log.AddConfig(first);
        // The complaint about the repeated config goes through the logger itself, so it is found
        // in the recording sink.
        Assert.Contains(("You are trying to load already loaded config.", Severity.Warning), RecordingOutput.Received.Select(r => (r.Text, r.Severity)));
        // Both configs name the same sink type, and one instance serves them both.
        Assert.Equal(1, RecordingOutput.Created);
        Assert.Same(logger.OutputConfigurations[0].output, logger.OutputConfigurations[1].output);
        Assert.Same(first, logger.DefaultOutputConfiguration!.config);

        Log.RemoveConfig(first);
        // This config was never added, so removing it must change nothing.
        Log.RemoveConfig(new TestOutputConfig());
        // With the first config gone nothing disables the built-in sink any more, and it returns
        // after the remaining config.
        Assert.Equal(new[] { typeof(TestOutputConfig), typeof(DefaultOutputConfig) }, logger.OutputConfigurations.Select(e => e.config.GetType()));
        Assert.IsType<DefaultOutputConfig>(logger.DefaultOutputConfiguration!.config);
    }

    /// <summary>
    /// Three ways to fail: a sink whose constructor needs an argument, a type that is no sink at
    /// all, and no type given.
    /// </summary>
    [Theory]
    [InlineData(typeof(NoParameterlessOutput))]
    [InlineData(typeof(string))]
    [InlineData(null)]
    public void A_sink_type_that_cannot_be_built_falls_back_to_the_engine_console(Type? outputType)
    {
        using var fx = new FrameworkFixture();
        FilteredLogger.Logger logger = Log.CreateLogger([new FixedLoader(new TestOutputConfig { OutputProviderType = outputType })]);
        // The config stays loaded and only its sink is replaced, so its messages are not lost.
        Assert.IsType<EngineOutput>(Assert.Single(logger.OutputConfigurations).output);
        Assert.Contains(fx.Warnings, w => w.Contains("Using the engine console instead.", StringComparison.Ordinal));
        Log.Error("still logged");
        Assert.Contains("still logged", fx.Errors);
    }

    [Fact]
    public void A_changed_loader_config_is_processed_again()
    {
        using var fx = new FrameworkFixture();
        var config = new TestOutputConfig { TypeFilter = Severity.Error };
        var loader = new FixedLoader(config, autogenerate: false);
        FilteredLogger.Logger logger = Log.CreateLogger([loader]);
        Assert.False(logger.AutogenerateCategories);
        // The object the logger already holds is changed in place, so the logger can't know of the
        // new category until the loader raises its event.
        config.Categories = [new CategoryConfig("Maltrove.Assets", Severity.None)];
        loader.RaiseChanged();
        // Finding the category here proves that the list was rebuilt, and Assert.Single that the
        // config wasn't loaded twice.
        Assert.Single(logger.OutputConfigurations.Single().sortedCategories);
        Assert.DoesNotContain("You are trying to load already loaded config.", fx.Warnings);
    }

    /// <summary>
    /// Each prefix adds one part, ending with the method. A generic type loses its type arguments,
    /// so List&lt;int&gt; gives "List". A type without a namespace yields just its own name, with
    /// no method part.
    /// </summary>
    [Theory]
    [InlineData(typeof(Maltrove.Assets.Cache), "Warn", new[] { "Maltrove", "Maltrove.Assets", "Maltrove.Assets.Cache", "Maltrove.Assets.Cache.Warn" })]
    [InlineData(typeof(List<int>), "Add", new[] { "System", "System.Collections", "System.Collections.Generic", "System.Collections.Generic.List", "System.Collections.Generic.List.Add" })]
    [InlineData(typeof(GlobalHelper), "Run", new[] { "GlobalHelper" })]
    public void Categories_are_the_dotted_prefixes_of_the_caller(Type type, string method, string[] expected) =>
        Assert.Equal(expected, FilteredLogger.Logger.CategoriesOf(type, method));

    [Fact]
    public void Lambdas_and_async_methods_are_named_after_their_source_method()
    {
        // An async method runs as MoveNext on a nested type whose name starts with the method's
        // name in angle brackets.
        Type stateMachine = typeof(LoggerTests).GetNestedTypes(System.Reflection.BindingFlags.NonPublic)
            .First(t => t.Name.StartsWith("<AsyncSource>", StringComparison.Ordinal));
        // The last category is the most specific one and must show AsyncSource where the stack
        // would say MoveNext.
        Assert.Equal("Maltrove.Tests.Logger.LoggerTests.AsyncSource", FilteredLogger.Logger.CategoriesOf(stateMachine, "MoveNext").Last());
    }

    /// <summary>
    /// Found by name through reflection above, so it must stay async and be renamed together with
    /// those strings.
    /// </summary>
    private static async Task AsyncSource() => await Task.Yield();
}

public class ConsoleOutputTests
{
    [Fact]
    public void The_console_sink_writes_each_message_as_one_line_of_bounded_length()
    {
        // Console.Out is shared by the whole process, so the old writer is kept and put back even
        // if logging throws.
        var output = Console.Out;
        var written = new StringWriter();
        Console.SetOut(written);
        try
        {
            new ConsoleOutput().Log("[quib] Exception during communication with server.\nSystem.Exception: x\n   at A()", 0u, Severity.Error);
            // One letter and 5,000,000 line breaks make 5,000,001 characters, far past the bound
            // and, if written raw, millions of lines.
            new ConsoleOutput().Log("v" + new string('\n', 5_000_000), 0u, Severity.Warning);
        }
        finally
        {
            Console.SetOut(output);
        }

        var lines = written.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // Each line break comes out as a backslash and an n, which keeps a stack trace on one
        // line. TrimEnd removes the carriage return that some platforms add.
        Assert.Equal(@"[quib] Exception during communication with server.\nSystem.Exception: x\n   at A()", lines[0].TrimEnd('\r'));
        // The count is the length of the message as given: 5000001, not the roughly doubled length
        // after line breaks are escaped.
        Assert.EndsWith("… (5000001 chars)", lines[1].TrimEnd('\r'), StringComparison.Ordinal);
    }
}
