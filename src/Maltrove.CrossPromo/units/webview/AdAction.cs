namespace Maltrove.CrossPromo;

/// <summary>
/// An event of the web-view library as a platform hands it to a controller's router natively:
/// the ad's id, the event's id ("shown", "click", "hidden"...) and its data.
/// </summary>
public delegate void AdAction(string adId, string eventId, string data);
