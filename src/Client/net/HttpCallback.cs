namespace Client;

/// <summary>
/// The result of a request of <see cref="HttpClient"/>: the status code and a map holding "data" (text) always, and
/// after a successful answer first "size" (body bytes) and "speed" (bytes per second). Called once, on the main
/// thread; the script adapter empties the map after the call.
/// </summary>
public delegate void HttpCallback(int code, Dictionary<string, object> map);
