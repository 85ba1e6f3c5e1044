using Gloamery.Engine.Documents;

/// <summary>
/// A character's skin event (content): raised with a skin's type when the character puts it on. The
/// listeners of the current scene register while they are enabled.
/// </summary>
public class SkinEvent : ContentRecord
{
    public List<SkinEventListener> EventListenerList = new();

    /// <summary>Calls every listener, from the last registered to the first, so one may unregister while it runs.</summary>
    public void Raise(TypeOfSkin skinType)
    {
        for (var i = EventListenerList.Count - 1; i >= 0; i--)
        {
            if (i < EventListenerList.Count)
            {
                EventListenerList[i].OnEventRaised(skinType);
            }
        }
    }

    /// <summary>Adds the listener unless it is already registered.</summary>
    public void RegisterListener(SkinEventListener listener)
    {
        if (!EventListenerList.Contains(listener))
        {
            EventListenerList.Add(listener);
        }
    }

    public void UnRegisterListener(SkinEventListener listener) => EventListenerList.Remove(listener);
}
