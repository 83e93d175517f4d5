using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Notifications;

/// <summary>The message of a notification kind, picked at random from its type's list.</summary>
public static class NotificationMessages
{
    /// <summary>None when the type lists no messages; such a candidate shows nothing and the planner skips it.</summary>
    public static ConfNotificationMessage? Pick(ConfLocalNotificationBaseType type) =>
        type is ConfLocalNotificationType { messages.Count: > 0 } withTexts ? withTexts.messages.RandomValue() : null;
}
