using System.Text;
using System.Text.RegularExpressions;
using CrowdCruiser.Util;
using Engine;

namespace CrowdCruiser.Notifications;

/// <summary>
/// The texts side of the notification record: the moods, the little template language that fills
/// names, numbers and emojis into a title or a text, and the colours. Every planning builds its
/// contents afresh, so one standard text reads differently each time.
/// </summary>
public sealed partial class NotificationConfig
{
    public enum Feel
    {
        ALL = 0,
        JOYFUL = 1,
        COOL = 2,
        ACHIEVEMENT = 3,
        PRIZE = 4,
        SAD = 5,
        COMPETITIVE = 6,
        HUNGRY = 7,
        FRUSTRATED = 8,
        SURPRISED = 9,
        NONE = 10,
    }

    public enum Expression
    {
        NAME = 0,
        LEVEL = 1,
        NEIGHBORS = 2,
    }

    /// <summary>Emojis appended after a title: 1 or 2 (the upper bound is excluded when drawn).</summary>
    public static readonly ZRandom.Domain<int> TITLE_EMOJI_COUNT_RANGE = new(1, 3);

    /// <summary>Emojis appended after a text: 1 to 3.</summary>
    public static readonly ZRandom.Domain<int> TEXT_EMOJI_COUNT_RANGE = new(1, 4);

    public static readonly IReadOnlyList<Color> NOTIF_COLOR_PALETTE =
    [
        new(0.98f, 0.25f, 0.27f, 1f),
        new(0.95f, 0.45f, 0.17f, 1f),
        new(0.97f, 0.59f, 0.12f, 1f),
        new(0.98f, 0.52f, 0.29f, 1f),
        new(0.98f, 0.78f, 0.31f, 1f),
        new(0.56f, 0.75f, 0.43f, 1f),
        new(0.26f, 0.67f, 0.55f, 1f),
        new(0.30f, 0.56f, 0.56f, 1f),
        new(0.34f, 0.46f, 0.56f, 1f),
        new(0.15f, 0.49f, 0.63f, 1f),
    ];

    /// <summary>The emojis of each feel; <see cref="Feel.NONE"/> has none.</summary>
    public static readonly IReadOnlyDictionary<Feel, string[]> EMOJIS = new Dictionary<Feel, string[]>
    {
        [Feel.ALL] = Split("😂 🤣 😃 😀 😄 😁 🙃 😌 ☺️ 😊 😉 🤠 😜 😋 😝 😛 🤪 😍 😘 🥰 😻 🤩 🤗 😎 🥳 🥺 😞 😩 😖 😢 😥 😭 ☹️ 🙁 😟 🤔 😬 😏 😑 😐 😶 🙄 😒 🤨 🤐 🧐 🤢 🥶 🤮 🥴 😷 😤 😬 🤕 😖 😡 😠 😱 😨 😰 😳 😵 😮 😯 😲 😧 🤯 😺 😸 😹 😿 😼 😾 🙀 💞 💕 💓 💘 💖 💗 ❤️ 💛 🧡 💚 💙 💔 🕺 💃 🎉 🎈 🎄 🎃 🌹 🎀 💯 ⚽ 🏀 🏅 🥇 🎖 👑 🏆 ✨ 🎁 💥 💣 🔥 🐽 🦄 🐘 🐨 🦞 🦖 🐙 🐊 🦁 👽 👻 🐞 🌞 🌙 💩 🤡 🙈 👿 😈 💀 ☠️ 👺 👹 🍃 🍂 🌧 🌱 💧 🌵 🕸 🎮 🎯 🚀 💰 🔱 ❌ ❗ ⏰ 🧠 👁 🎸 🥁 🎲 🗡 🧨 👀"),
        [Feel.JOYFUL] = Split("😄 😇 😍 🥰 😛 🤗 😬 😻"),
        [Feel.COOL] = Split("🤠 😎 👻 😏 🤩 😉 😈"),
        [Feel.ACHIEVEMENT] = Split("🔥 🎖 🏆 ⭐️ 🏅 👑 💯 👏"),
        [Feel.PRIZE] = Split("🎁 🎈 🎉 💰 🤑 💵 🥳"),
        [Feel.SAD] = Split("🥺 😩 😵 😟 😢"),
        [Feel.COMPETITIVE] = Split("💪 ✌️ 🔥 💯 🏆 😡 😠"),
        [Feel.HUNGRY] = Split("😛 😋 🤤"),
        [Feel.FRUSTRATED] = Split("😥 🤕 🤯 😡 👿 ☠️ 😤 😫"),
        [Feel.SURPRISED] = Split("🤨 😳 🤯 😱 😨 🤐 😲"),
    };

    public static readonly IReadOnlyDictionary<Expression, string[]> ARGS = new Dictionary<Expression, string[]>
    {
        [Expression.NAME] = Split("James John Robert Michael William David Richard Joseph Thomas Charles Mary Patricia Jennifer Linda Elizabeth Barbara Susan Jessica Sarah Karen"),
        [Expression.LEVEL] = Split("100 200 500 1000 2000 5000"),
        [Expression.NEIGHBORS] = Split("5 6 7 8 9 10 11 12 13 14 15"),
    };

    // By exact name only: enum parsing would also take numbers, spaces and lists of names.
    static readonly Dictionary<string, Feel> FeelNames = Enum.GetValues<Feel>().ToDictionary(f => f.ToString(), StringComparer.OrdinalIgnoreCase);
    static readonly Dictionary<string, Expression> ExpressionNames = Enum.GetValues<Expression>().ToDictionary(e => e.ToString(), StringComparer.OrdinalIgnoreCase);

    static readonly Regex ExpressionPattern = new("\\{([^}]*)\\}", RegexOptions.CultureInvariant);

    /// <summary>One configured text with its mood; <see cref="index"/> is its place in the record, set when the contents are taken.</summary>
    public sealed class StandardContent
    {
        public string title = "";
        public string text = "";
        public Feel feel = Feel.ALL;
        public int index;

        public string GetContentId() => index.ToString(System.Globalization.CultureInfo.InvariantCulture);

        public StandardContent Copy() => new() { title = title, text = text, feel = feel, index = index };
    }

    /// <summary>A finished notification: its templates expanded and a colour of the palette drawn.</summary>
    public sealed class Content
    {
        public readonly string id;
        public readonly string title;
        public readonly string text;
        public readonly Color color;

        public Content(string id, string rawTitle, string rawText, Feel feel, SeededGenerator random)
        {
            this.id = id;
            title = BuildString(rawTitle, feel, random.Next(TITLE_EMOJI_COUNT_RANGE.min, TITLE_EMOJI_COUNT_RANGE.max), random);
            text = BuildString(rawText, feel, random.Next(TEXT_EMOJI_COUNT_RANGE.min, TEXT_EMOJI_COUNT_RANGE.max), random);
            color = NOTIF_COLOR_PALETTE[random.Next(NOTIF_COLOR_PALETTE.Count)];
        }
    }

    /// <summary>
    /// Replaces each {word} by a random emoji of that feel or a random argument of that expression
    /// (letter case ignored; any other word gives nothing), then appends a space and
    /// <paramref name="emojiCount"/> random emojis of <paramref name="feel"/>.
    /// </summary>
    public static string BuildString(string raw, Feel feel, int emojiCount, SeededGenerator random)
    {
        var text = ExpressionPattern.Replace(raw ?? "", match => Evaluate(match.Groups[1].Value, random));
        if (emojiCount <= 0)
        {
            return text;
        }
        var builder = new StringBuilder(text).Append(' ');
        for (var i = 0; i < emojiCount; i++)
        {
            builder.Append(RandomEmoji(feel, random));
        }
        return builder.ToString();
    }

    static string Evaluate(string word, SeededGenerator random)
    {
        if (FeelNames.TryGetValue(word, out var feel))
        {
            return RandomEmoji(feel, random);
        }
        if (ExpressionNames.TryGetValue(word, out var expression))
        {
            var args = ARGS[expression];
            return args[random.Next(args.Length)];
        }
        return "";
    }

    static string RandomEmoji(Feel feel, SeededGenerator random) =>
        EMOJIS.TryGetValue(feel, out var emojis) ? emojis[random.Next(emojis.Length)] : "";

    static string[] Split(string list) => list.Split(' ');
}
