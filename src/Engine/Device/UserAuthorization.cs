namespace Engine;

/// <summary>What an application asks the user to allow (<see cref="Application.RequestUserAuthorization"/>).</summary>
[Flags]
public enum UserAuthorization
{
    WebCam = 1,
    Microphone = 2,
}
