/*
 * Collects consent answers from the configured views, passes changed ones to the status controller
 * and tells subscribers. Initialize reads the node, creates the controller, builds the view list
 * and then starts the automatic ask, which takes the same path as a caller's ask. An ask waits for
 * the controller, snapshots the statuses, shows the matching views one after another, and applies
 * the answers only when the last view has succeeded. Subscribers hear of a change from
 * ApplyConsentStatusChange or from the controller's own event, relayed here. The view list, the
 * supported mask and the controller are the state these steps share.
 */
using System.Text;
using Maltrove.Data;
using Maltrove.Metadata;
using Maltrove.Privacy.Configuration;
using Maltrove.Privacy.Data;
using Maltrove.Utility;

namespace Maltrove.Privacy;

/// <summary>
/// The user's privacy consent: one status per type in the stores of a <see cref="ConsentStatusController"/>,
/// asked through the views the node "consent" names, and reported through
/// <see cref="ConsentStatusChanged"/>. On start it asks, without holding the start-up, for every
/// automatic type that is still Unknown. Main thread; asks resume on the main thread.
/// </summary>
[InitializeAfterServices(typeof(IApplicationMetadataService), typeof(IDataService))]
public class ConsentService : CoreService, IConsentService
{
    private const string ServiceName = nameof(ConsentService);
    private const string ConfigNodeName = nameof(ConsentConfigNode);

    /// <summary>The order views ask in (not the numeric order: the age question before the advertising identifier).</summary>
    private static readonly ConsentType[] ConsentPriority =
        [ConsentType.PrivacyPolicy, ConsentType.Analytics, ConsentType.Profiling, ConsentType.Over16YearsOld, ConsentType.AdvertisingIdentifier];

    /// <summary>Every single type, in numeric order.</summary>
    private static readonly ConsentType[] consentTypeValues =
        Enum.GetValues<ConsentType>().Where(t => t is not ConsentType.None and not ConsentType.All).Order().ToArray();

    private ConsentConfigNode? configNode;
    /// <summary>
    /// Null until Initialize finds the configuration node. While it is null, reads answer Unknown
    /// and writes do nothing.
    /// </summary>
    private ConsentStatusController? consentStatusController;
    private List<ConsentViewInfo> consentViewsInfo = [];
    /// <summary>
    /// BuildViews only adds bits to this mask, so Deinitialize has to set it back to None;
    /// otherwise a later start would still claim types whose views are gone.
    /// </summary>
    private ConsentType supportedConsentTypes;
    /// <summary>
    /// Null when the node names no management view or the name does not resolve. It is not part of
    /// the ask list unless a type entry names the same view.
    /// </summary>
    private ConsentViewInfo? consentConfigurationView;
    private Action<ConsentType, ConsentStatus>? consentStatusChanged;

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged
    {
        add => LockFreeDelegate.Add(ref consentStatusChanged, value);
        remove => LockFreeDelegate.Remove(ref consentStatusChanged, value);
    }

    /// <summary>The OR of every type some view asks for.</summary>
    public ConsentType SupportedConsentTypes => supportedConsentTypes;

    /// <summary>The running automatic ask (completes, never fails: its errors are logged).</summary>
    public Task AutomaticAsk { get; private set; } = Task.CompletedTask;

    public ConsentStatus GetConsentStatus(ConsentType consentType)
    {
        // None, All and combined masks are not in consentTypeValues, so they get the warning and
        // Unknown instead of a merged status.
        if (!IsSingle(consentType))
        {
            Log.WarningFormat("{0} {1} invalid '{2}'. {1} method does not support '{2}' parameter in form of bitmask.", ServiceName, "GetConsentStatus", "consentType");
            return ConsentStatus.Unknown;
        }

        return consentStatusController?.GetConsentStatus(consentType) ?? ConsentStatus.Unknown;
    }

    /// <summary>
    /// Takes a mask, unlike GetConsentStatus: each single type in it is set in numeric order, and
    /// None sets nothing. No save is started here; that happens in ApplyConsentStatusChange.
    /// </summary>
    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus)
    {
        foreach (var type in consentTypeValues)
        {
            if ((consentType & type) != 0)
            {
                consentStatusController?.SetConsentStatus(type, consentStatus);
            }
        }
    }

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType) => MainThreadContext.Run(() => AskAsync(consentType));

    public Task<ConsentViewResult> OpenConsentManagementAsync() => MainThreadContext.Run(OpenManagementAsync);

    /// <summary>
    /// Configuration errors and view failures come back as a failed result, while an exception from
    /// creating or showing a view passes through to the caller's task.
    /// </summary>
    private async Task<ConsentViewResult> AskAsync(ConsentType consentType)
    {
        // One unsupported type refuses the whole ask before any view is shown: Analytics and
        // Profiling asked with only Analytics configured leaves Profiling here. A mask of None
        // passes, matches no view and ends in an empty list of answers.
        var unsupported = consentType & ~supportedConsentTypes;
        if (unsupported != ConsentType.None)
        {
            Log.ErrorFormat("{0} {1} unable to ask for consent of type '{2}'. Supported consent types are '{3}'. Configure consent views for missing types in '{4}'.",
                ServiceName, "AskForConsentAsync", unsupported, supportedConsentTypes, ConfigNodeName);
            return new ConsentViewResult("Unable to ask for consent. Unsupported consent type.");
        }

        if (consentStatusController is not null)
        {
            // The wait must come before the snapshot, so that a status settled during it counts as
            // the old value and not as a change made by the views.
            await consentStatusController.WaitForInitialization();
        }

        var previous = Snapshot();
        var collected = new List<ConsentState>();
        // The loop awaits user input, so it runs over a copy: a Deinitialize that swaps the list
        // meanwhile does not cut the ask short.
        foreach (var view in consentViewsInfo.ToArray())
        {
            // Any overlap is enough, and the view is then asked for all its configured types.
            // Asking for Analytics through a view set up for Analytics and Profiling collects
            // both.
            if ((view.consentType & consentType) == ConsentType.None)
            {
                continue;
            }

            Log.InfoFormat("{0} {1} for type {2} using view {3}.", ServiceName, "AskForConsentAsync", view.consentType, view.ShortName);
            var instance = view.CreateInstance();
            // Everything configured for the view must be supported by the view object, even types
            // this ask did not name. Returning here also discards the answers of views already
            // shown.
            var missing = view.consentType & ~instance.SupportedConsentTypes;
            if (missing != ConsentType.None)
            {
                Log.ErrorFormat("{0} {1} '{2}' does not support consent types '{3}'. Asking for consent type '{4}' failed. Fix configuration in '{5}'.",
                    ServiceName, "AskForConsentAsync", view.ShortName, consentType & ~instance.SupportedConsentTypes, consentType, ConfigNodeName);
                return new ConsentViewResult("Configuration error. Invalid consent type for view.");
            }

            var result = await instance.Show(CurrentStates(view.consentType));
            Log.Info(() => DescribeResult(view, result));
            // A failure in the second view loses the first view's answers too: nothing has been
            // stored or reported yet, so an ask takes effect as a whole or not at all.
            if (result.IsFailure)
            {
                return new ConsentViewResult(result.Error!);
            }

            collected.AddRange(result.ConsentsStates ?? []);
        }

        // Only differences from the snapshot are applied, but the caller receives every collected
        // answer, unchanged ones included.
        ApplyConsentStatusChange(previous, collected);
        return new ConsentViewResult(collected);
    }

    private async Task<ConsentViewResult> OpenManagementAsync()
    {
        if (consentConfigurationView is not { } view)
        {
            return new ConsentViewResult("Configuration consent view is not configured.");
        }

        var previous = Snapshot();
        // The management view is given the states for the All mask, not just the types the ask
        // views support.
        var result = await view.CreateInstance().Show(CurrentStates(ConsentType.All));
        if (!result.IsFailure)
        {
            ApplyConsentStatusChange(previous, result.ConsentsStates ?? []);
        }

        return result;
    }

    protected override void Initialize()
    {
        // Without the node the service still starts but stays empty: no view is built, so an ask
        // for any type is refused as unsupported and management answers that it is not configured.
        var config = global::Core.Config;
        if (config is null || !config.ContainsKey(ConsentConfigNode.ConfigKey))
        {
            Log.ErrorFormat("'{0}' is not set up. This is required for {1} to work.", ConfigNodeName, ServiceName);
            return;
        }

        configNode = config.GetDeserializedPropertyTree<ConsentConfigNode>(ConsentConfigNode.ConfigKey) ?? new ConsentConfigNode();
        consentStatusController = new ConsentStatusController(configNode.consentStatusDataTypeName);
        // Order matters from here: the handler is attached before the ask can cause changes, and
        // the views are built before it starts, because AskAsync refuses every type missing from
        // the supported mask.
        consentStatusController.ConsentStatusChanged += OnControllerStatusChanged;
        BuildViews(configNode);
        AutomaticAsk = MainThreadContext.Run(AskForConsentAutomaticallyAsync);
    }

    protected override void Deinitialize()
    {
        consentViewsInfo = [];
        consentConfigurationView = null;
        supportedConsentTypes = ConsentType.None;
        if (consentStatusController is not null)
        {
            // Detached first, so that nothing the controller does afterwards reaches this
            // service's subscribers.
            consentStatusController.ConsentStatusChanged -= OnControllerStatusChanged;
            consentStatusController.Unsubscribe();
        }
    }

    private static bool IsSingle(ConsentType consentType) => Array.IndexOf(consentTypeValues, consentType) >= 0;

    /// <summary>
    /// The mask ranks by its earliest type in ConsentPriority. Profiling with AdvertisingIdentifier
    /// gives 2, AdvertisingIdentifier alone gives 4, and a mask with no listed type sorts last.
    /// </summary>
    private static int Priority(ConsentType mask)
    {
        var index = Array.FindIndex(ConsentPriority, t => (mask & t) != ConsentType.None);
        return index < 0 ? int.MaxValue : index;
    }

    /// <summary>
    /// Success puts each state on its own line, such as "Analytics : Granted", after the heading; a
    /// failure puts the error on the heading line.
    /// </summary>
    private static string DescribeResult(ConsentViewInfo view, ConsentViewResult result)
    {
        var text = new StringBuilder()
            .Append(ServiceName).Append(' ').Append("AskForConsentAsync")
            .Append(" for type ").Append(view.consentType).Append(" using view ").Append(view.ShortName).Append(". Result is ");
        if (result.IsFailure)
        {
            text.Append("an error: '").Append(result.Error).Append("'.");
        }
        else
        {
            foreach (var state in result.ConsentsStates ?? [])
            {
                text.Append('\n').Append(state.ConsentType).Append(" : ").Append(state.ConsentStatus);
            }
        }

        return text.ToString();
    }

    private void BuildViews(ConsentConfigNode node)
    {
        // Entries with the same type name share one info object. Two entries naming one view, for
        // Analytics and for Profiling, become a single view shown once for both.
        var byName = new Dictionary<string, ConsentViewInfo>(StringComparer.Ordinal);
        var views = new List<ConsentViewInfo>();
        foreach (var entry in node.consentTypeViewConfigurations ?? [])
        {
            // A skipped entry adds nothing to the supported mask, so its types stay unsupported
            // unless another entry provides them.
            if (entry is null || FindOrMake(entry.consentViewTypeName, byName) is not { } info)
            {
                continue;
            }

            if (!views.Contains(info))
            {
                views.Add(info);
            }

            info.consentType |= entry.consentType;
            supportedConsentTypes |= entry.consentType;
        }

        // A stable sort: views of equal priority keep the order of the configuration.
        consentViewsInfo = views.OrderBy(v => Priority(v.consentType)).ToList();
        // Resolved through the same dictionary, so a view already used by an entry is reused. Its
        // types are not added to the supported mask.
        if (!string.IsNullOrEmpty(node.consentManagementViewTypeName))
        {
            consentConfigurationView = FindOrMake(node.consentManagementViewTypeName, byName);
        }
    }

    private static ConsentViewInfo? FindOrMake(string? typeName, Dictionary<string, ConsentViewInfo> byName)
    {
        if (string.IsNullOrEmpty(typeName))
        {
            return null;
        }

        if (byName.TryGetValue(typeName, out var known))
        {
            return known;
        }

        var type = ReflectionUtility.GetTypeIncludingFormerNames(typeName, typeof(IConsentView));
        // A failed name is not remembered, so each entry that repeats it logs the error again.
        if (type is null || type.IsAbstract || type.IsInterface)
        {
            Log.ErrorFormat("{0} consent view type '{1}' not found. Check '{2}'.", ServiceName, typeName, ConfigNodeName);
            return null;
        }

        var info = new ConsentViewInfo(type);
        byName[typeName] = info;
        return info;
    }

    private async Task AskForConsentAutomaticallyAsync()
    {
        try
        {
            Log.InfoFormat("{0} {1}", ServiceName, "AskForConsentAutomatically");
            // Null and None differ: without a configuration list this stays null and every Unknown
            // type qualifies, while a list with no automatic entry gives None and nothing is
            // asked.
            ConsentType? automatic = null;
            if (configNode?.consentTypeViewConfigurations is { } entries)
            {
                automatic = entries
                    .Where(e => e is not null && e.askForConsentAutomatically && !string.IsNullOrEmpty(e.consentViewTypeName))
                    .Aggregate(ConsentType.None, (mask, e) => mask | e.consentType);
            }

            if (consentStatusController is not null)
            {
                // Before this completes a type may read Unknown only because its answer is still
                // pending, and the user would be asked needlessly.
                await consentStatusController.WaitForInitialization();
            }

            var toAsk = ConsentType.None;
            foreach (var type in consentTypeValues)
            {
                if ((automatic is not { } mask || (mask & type) != ConsentType.None) && GetConsentStatus(type) == ConsentStatus.Unknown)
                {
                    toAsk |= type;
                }
            }

            if (toAsk != ConsentType.None)
            {
                await AskForConsentAsync(toAsk);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Ending in the log keeps AutomaticAsk from faulting, since Initialize does not await
            // it; only OutOfMemoryException passes the filter.
            Log.ErrorFormat("{0} {1} failed: {2}", ServiceName, "AskForConsentAutomatically", e);
        }
    }

    private Dictionary<ConsentType, ConsentStatus> Snapshot() => consentTypeValues.ToDictionary(t => t, GetConsentStatus);

    private List<ConsentState> CurrentStates(ConsentType mask) =>
        consentTypeValues.Where(t => (mask & t) != ConsentType.None).Select(t => new ConsentState(t, GetConsentStatus(t))).ToList();

    private void ApplyConsentStatusChange(Dictionary<ConsentType, ConsentStatus> previous, IEnumerable<ConsentState> states)
    {
        var changed = false;
        foreach (var state in states)
        {
            // Compared with the status from before the views opened: Unknown to Granted is
            // applied, Granted to Granted is skipped. The snapshot is not updated in the loop, so
            // a type answered twice is measured against its old status both times.
            var before = previous.GetValueOrDefault(state.ConsentType);
            if (before == state.ConsentStatus)
            {
                continue;
            }

            Log.InfoFormat("{0} {1} consent type '{2}' status changed from '{3}' to '{4}'.", ServiceName, "ApplyConsentStatusChange", state.ConsentType, before, state.ConsentStatus);
            // The controller gets the status before the event is raised, so a subscriber that
            // reads it back does so after the write.
            consentStatusController?.SetConsentStatus(state.ConsentType, state.ConsentStatus);
            SubscriberCalls.Raise(Volatile.Read(ref consentStatusChanged), state.ConsentType, state.ConsentStatus, "ConsentService.ConsentStatusChanged");
            changed = true;
        }

        // One save covers all changes of the ask, and an ask that changed nothing starts none.
        if (changed && consentStatusController is not null)
        {
            _ = ObserveSave(consentStatusController.SaveConsentStatuses());
        }
    }

    // The save is not awaited by the ask; its failure is still seen.
    private static async Task ObserveSave(Task<bool> save)
    {
        try
        {
            // A save can fail by answering false or by throwing; both end in the log, and the
            // ask's result is not affected.
            if (!await save)
            {
                Log.ErrorFormat("{0} {1} could not save the consent statuses.", ServiceName, "ApplyConsentStatusChange");
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.ErrorFormat("{0} {1} could not save the consent statuses: {2}", ServiceName, "ApplyConsentStatusChange", e);
        }
    }

    private void OnControllerStatusChanged(ConsentType consentType, ConsentStatus consentStatus) =>
        SubscriberCalls.Raise(Volatile.Read(ref consentStatusChanged), consentType, consentStatus, "ConsentService.ConsentStatusChanged");

    /// <summary>A configured view type and the OR of the types configured for it.</summary>
    private sealed class ConsentViewInfo(Type consentViewType)
    {
        public readonly Type consentViewType = consentViewType;
        /// <summary>
        /// Filled by BuildViews, one entry at a time; it stays None for a view used only for
        /// management.
        /// </summary>
        public ConsentType consentType;

        public string ShortName => consentViewType.Name;

        /// <summary>A new view object each time.</summary>
        public IConsentView CreateInstance() =>
            ReflectionUtility.CreateInstance(consentViewType) as IConsentView
            ?? throw new InvalidOperationException($"{ServiceName} could not create the consent view '{consentViewType.FullName}': it needs a parameterless constructor.");
    }
}
