using CrowdCruiser.Util;
using Engine;

namespace CrowdCruiser.Notifications;

public sealed partial class NotificationManager
{
    /// <summary>
    /// The local-notification service as a desktop game has it. A desktop game installs no timer
    /// or service on the player's machine, so nothing fires while the game is closed: the plan
    /// lives here while the game runs, and a notification that falls due while the window is
    /// minimised is shown through the desktop's notification service, with the game's name, its
    /// text and the icons. One that falls due while the player is in the game is not shown. Only
    /// a notification the desktop took is reported back as received.
    /// </summary>
    public sealed class Internal
    {
        sealed record Pending(int id, DateTime dateTime, string title, string text, Color color);

        readonly IDesktopNotifier notifier;
        readonly SeededGenerator random;
        readonly string iconFolder;
        readonly List<Pending> pending = new();
        readonly Dictionary<int, uint> displayed = new();
        readonly List<(int id, Task<DeliveryResult> delivery)> sending = new();
        Action<int>? received;
        bool inBackground;
        bool failureLogged;

        public Internal(IDesktopNotifier notifier, SeededGenerator random, string iconFolder)
        {
            this.notifier = notifier;
            this.random = random;
            this.iconFolder = iconFolder;
        }

        /// <summary>The notifications planned and not yet shown or dropped, earliest first.</summary>
        public IEnumerable<(int id, DateTime dateTime, string title, string text)> Scheduled =>
            pending.OrderBy(p => p.dateTime).Select(p => (p.id, p.dateTime, p.title, p.text));

        /// <summary>Desktop ids of the notifications shown and not closed, by platform id.</summary>
        public IReadOnlyDictionary<int, uint> Displayed => displayed;

        /// <summary>The desktop has no channels; the icons are drawn and the report of a shown notification is wired.</summary>
        public void Init(Action<int> onReceived)
        {
            received = onReceived;
            NotificationIcons.Write(iconFolder);
        }

        public bool IsAuthorized() => true;

        /// <summary>A desktop notification cannot start the game, so no notification ever opened it.</summary>
        public int GetRespondedId() => -1;

        /// <summary>Whether the notification was shown (and not closed since).</summary>
        public bool WasShown(int id) => displayed.ContainsKey(id);

        public int Schedule(DateTime dateTime, string title, string text, Color color)
        {
            var id = random.Next(int.MaxValue);
            pending.Add(new Pending(id, dateTime, title, text, color));
            return id;
        }

        public void CancelScheduled(int id) => pending.RemoveAll(p => p.id == id);

        public void CancelAllReceived()
        {
            foreach (var desktopId in displayed.Values)
            {
                notifier.Close(desktopId);
            }
            displayed.Clear();
        }

        public void CancelAllScheduled() => pending.Clear();

        public void CancelAll()
        {
            CancelAllScheduled();
            CancelAllReceived();
        }

        /// <summary>Minimised (true) or back in front (false).</summary>
        public void SetInBackground(bool background) => inBackground = background;

        /// <summary>Once a frame: hands the desktop what fell due in the background, drops what fell due in front, and takes the desktop's answers.</summary>
        public void Update(DateTime now)
        {
            for (var i = 0; i < pending.Count; i++)
            {
                var due = pending[i];
                if (due.dateTime > now)
                {
                    continue;
                }
                pending.RemoveAt(i--);
                if (inBackground)
                {
                    var shown = new DesktopNotification(Application.ProductName, due.title, due.text,
                        NotificationIcons.PathOf(iconFolder, NotificationIcons.SMALL_ICON), NotificationIcons.PathOf(iconFolder, NotificationIcons.LARGE_ICON));
                    sending.Add((due.id, notifier.ShowAsync(shown)));
                }
            }
            TakeAnswers();
        }

        /// <summary>Most frames await nothing; the answers' closure lives in its own method so those frames allocate nothing.</summary>
        void TakeAnswers()
        {
            if (sending.Count > 0)
            {
                TakeCompletedAnswers();
            }
        }

        void TakeCompletedAnswers()
        {
            var answered = new List<(int id, DeliveryResult result)>();
            sending.RemoveAll(s =>
            {
                if (!s.delivery.IsCompleted)
                {
                    return false;
                }
                answered.Add((s.id, s.delivery.IsCompletedSuccessfully ? s.delivery.Result : new DeliveryResult(null, s.delivery.Exception?.GetBaseException().Message)));
                return true;
            });
            foreach (var (id, result) in answered)
            {
                if (result.id is { } desktopId)
                {
                    displayed[id] = desktopId;
                    received?.Invoke(id);
                }
                else if (!failureLogged)
                {
                    failureLogged = true;
                    Log.Warning($"Notifications cannot be shown on this desktop: {result.error}. None is shown while the game runs.");
                }
            }
        }
    }
}
