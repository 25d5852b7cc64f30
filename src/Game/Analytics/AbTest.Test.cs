using Engine;

namespace CrowdCruiser.Analytics;

public sealed partial class AbTest
{
    /// <summary>One experiment: its key, its variants with weights and ids, and the variant of players who were there before it.</summary>
    public sealed class Test
    {
        public const int MIN_ID = 1;
        public const int MAX_ID = 20;

        public string key = "";
        public Value[] values = [];
        public int defaultIndexForNonParticipants = -1;
        public int overrideIndex = -1;
        public bool isActive;
        public bool isInitialized;

        /// <summary>One variant: its name, relative weight and id.</summary>
        public sealed class Value
        {
            public string variant = "";
            public int probability;
            public int id;
        }

        /// <summary>Checks the test once; an invalid one stays inactive (a development run says why).</summary>
        public void Init()
        {
            isInitialized = true;
            var problem = Problem();
            isActive = problem == null;
            if (problem is { Length: > 0 } && Application.IsDevelopmentBuild)
            {
                Log.Error(problem);
            }
        }

        public bool IsActive() => isInitialized && isActive;

        public bool HasVariant(string variant) => Check() && values.Any(v => v.variant == variant);

        public int GetVariantId(string variant)
        {
            if (!Check())
            {
                return 0;
            }
            foreach (var value in values)
            {
                if (value.variant == variant)
                {
                    return value.id;
                }
            }
            Log.Error("Variant id not found!");
            return 0;
        }

        /// <summary>A variant drawn by the weights; a given seed makes the draw repeatable.</summary>
        public string? GetRandomVariant(int? seed = null)
        {
            if (!Check())
            {
                return null;
            }
            var weights = values.Select(v => v.probability).ToArray();
            var index = seed is { } s ? Util.ZRandom.Index(weights, s) : Util.ZRandom.Index(weights);
            return index >= 0 ? values[index].variant : null;
        }

        public string? GetDefaultVariant() => Check() && IsDefaultIndexValid() ? values[defaultIndexForNonParticipants].variant : null;

        public bool IsDefaultIndexValid() => defaultIndexForNonParticipants >= 0 && defaultIndexForNonParticipants < values.Length;

        bool Check()
        {
            if (IsActive())
            {
                return true;
            }
            Log.Error("Test is not initialized!");
            return false;
        }

        /// <summary>The first rule the test breaks ("" when it has no key), or none when it is valid.</summary>
        string? Problem()
        {
            if (string.IsNullOrEmpty(key))
            {
                return "";
            }
            if (values is not { Length: > 0 })
            {
                return "Values not defined!";
            }
            if (values.Any(v => v == null || v.id is < MIN_ID or > MAX_ID))
            {
                return "Id must be between 1 and 20!";
            }
            if (values.Select(v => v.id).Distinct().Count() != values.Length)
            {
                return "Same id is not allowed!";
            }
            if (defaultIndexForNonParticipants < -1 || defaultIndexForNonParticipants >= values.Length)
            {
                return "Default index is not valid!";
            }
            if (overrideIndex < -1 || overrideIndex >= values.Length)
            {
                return "Override index is not valid!";
            }
            if (values.Any(v => string.IsNullOrEmpty(v.variant)))
            {
                return "Variant must not be empty!";
            }
            return null;
        }
    }
}
