namespace Platform.Java;

/// <summary>
/// A local notification the game scheduled with the desktop shell. <see cref="When"/> is the time text of a
/// next-time notification, or the due time (round-trip format) of one scheduled some seconds later;
/// <see cref="WeekDays"/> is the week-day text of a next-time notification.
/// </summary>
public sealed record DesktopNotification(bool AtNextTime, string When, string Title, string Body, string WeekDays);
