using Gloamery.Engine.Documents;

/// <summary>An event channel kept as a content asset: raising it calls every registered listener.</summary>
public class GameEvent : ContentRecord
{
    public List<GameEventListener> EventListenerList = new();

    public void RegisterListener(GameEventListener listener)
    {
        if (!EventListenerList.Contains(listener))
        {
            EventListenerList.Add(listener);
        }
    }

    public void UnRegisterListener(GameEventListener listener) => EventListenerList.Remove(listener);

    /// <summary>Calls the listeners from the last registered to the first, so one may remove itself while it runs.</summary>
    public void Raise()
    {
        for (var i = EventListenerList.Count - 1; i >= 0; i--)
        {
            if (i < EventListenerList.Count)
            {
                EventListenerList[i].OnEventRaised();
            }
        }
    }
}
