namespace Client;

/// <summary>What the scripts hear when the intro video of the log-in screen has ended (an empty text).</summary>
public delegate void LoginVideoCallback(string json);
