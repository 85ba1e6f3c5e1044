using Maltrove.Engine;

namespace Maltrove;

/// <summary>
/// The framework's switchable error raiser: misuse errors are raised only when the "diagnostics"
/// node asks for it, otherwise they are reported and the caller carries on with its fallback.
/// </summary>
public static class Exceptions
{
    public const string throwExceptionsPropertyPath = "throwExceptions";

    private static readonly object Gate = new();
    private static SmartProperty<string>? throwExceptionsProperty;
    private static volatile bool throwExceptions;

    /// <summary>Raised instead of throwing while the switch is off.</summary>
    public static event Action<Exception>? WouldThrow;

    /// <summary>Whether <see cref="Throw"/> raises; false until <see cref="Initialize"/>.</summary>
    public static bool ThrowExceptions => throwExceptions;

    /// <summary>
    /// Watches the leaf "throwExceptions" of the diagnostics tree. A missing tree or leaf counts as "true".
    /// </summary>
    public static void Initialize(PropertyTree? diagnosticsConfig)
    {
        lock (Gate)
        {
            Detach();
            SmartProperty<string>? leaf = diagnosticsConfig?.GetProperty(throwExceptionsPropertyPath);
            if (leaf is null)
            {
                throwExceptions = true;
                return;
            }

            throwExceptionsProperty = leaf;
            leaf.ValueChanged += OnSwitchChanged;
            OnSwitchChanged(leaf.Value);
        }
    }

    /// <summary>Stops watching the leaf; the switch keeps its last value.</summary>
    public static void Deinitialize()
    {
        lock (Gate)
        {
            Detach();
        }
    }

    /// <summary>Raises the error when the switch is on; otherwise reports it and returns.</summary>
    public static void Throw(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (throwExceptions)
        {
            throw error;
        }

        WouldThrow?.Invoke(error);
        EngineConsole.Error("Exception has not been thrown! " + error.Message);
    }

    /// <summary>Puts the switch back to its state before any initialisation (tests and restarts).</summary>
    internal static void Reset(bool value = false)
    {
        lock (Gate)
        {
            Detach();
            throwExceptions = value;
        }
    }

    private static void Detach()
    {
        if (throwExceptionsProperty is not null)
        {
            throwExceptionsProperty.ValueChanged -= OnSwitchChanged;
            throwExceptionsProperty = null;
        }
    }

    private static void OnSwitchChanged(string? text) =>
        throwExceptions = string.Equals(text?.ToLowerInvariant(), "true", StringComparison.Ordinal);
}
