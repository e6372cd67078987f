namespace Tofu.Publisher;

/// <summary>A game event the publisher's services know, with its identifier at each of them.</summary>
public class TalvekEventData
{
    public int id;
    public string eventName = "";
    public string adjustTokenForAndroid = "";
    public string adjustTokenForIos = "";
    public string firebaseToken = "";
    public string facebookToken = "";
}
