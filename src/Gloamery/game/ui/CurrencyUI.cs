using Gloamery.Engine;
using Gloamery.Engine.Ui;

/// <summary>The coin counter: the player's coins as a plain number, kept up to date as they change.</summary>
public class CurrencyUI : Component
{
    public UiText? currencyText;

    /// <summary>Writes the current coin count into the counter.</summary>
    public void UpdateCurrency()
    {
        if (currencyText is not null)
        {
            currencyText.Text = DataManager.Currency.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>When enabled: shows the count and follows its changes.</summary>
    protected override void OnEnable()
    {
        DataManager.OnCurrencyUpdate += UpdateCurrency;
        UpdateCurrency();
    }

    protected override void OnDisable() => DataManager.OnCurrencyUpdate -= UpdateCurrency;
}
