using Ambervale.Engine.Core;
using Ambervale.Game.Cards;

namespace Ambervale.Game.Core;

/// <summary>Small helpers shared across the game.</summary>
public static class Utils
{
    /// <summary>Small numeric functions, without state.</summary>
    public static class SimpleMath
    {
        /// <summary>π as the 32-bit float the wave functions use.</summary>
        public const float Pi = 3.1415927f;

        /// <summary>
        /// Rotates a list one place towards the front: element i + 1 moves to place i and the first
        /// element goes to the last place ([A, B, C] becomes [B, C, A]). Chests use it to take turns
        /// through their reward bundles. A list of one element stays as it is; an absent or empty
        /// list is left alone.
        /// </summary>
        public static void ReAssignItems(List<KingdomReward>? list) => Rotate(list);

        /// <summary>The same rotation for a list of any element type.</summary>
        public static void Rotate<T>(List<T>? list)
        {
            if (list is null || list.Count < 2) return;
            var first = list[0];
            for (int i = 0; i < list.Count - 1; i++) list[i] = list[i + 1];
            list[^1] = first;
        }

        /// <summary>(value − min) ÷ (max − min): health and timer bars.</summary>
        public static float NormalizeFloat(float value, float min, float max) => (value - min) / (max - min);

        /// <summary>sin(t × π × frequency) × amplitude, with t the current world's fixed-step time.</summary>
        public static float Sin(float frequency, float amplitude) => Sin(frequency, amplitude, FixedTime());

        /// <summary>cos(t × π × frequency) × amplitude, with t the current world's fixed-step time.</summary>
        public static float Cos(float frequency, float amplitude) => Cos(frequency, amplitude, FixedTime());

        /// <summary>sin(t × π × frequency) × amplitude at a given time t in seconds.</summary>
        public static float Sin(float frequency, float amplitude, float t) => MathF.Sin(t * Pi * frequency) * amplitude;

        /// <summary>cos(t × π × frequency) × amplitude at a given time t in seconds.</summary>
        public static float Cos(float frequency, float amplitude, float t) => MathF.Cos(t * Pi * frequency) * amplitude;

        private static float FixedTime() => World.Current?.Clock.FixedTime ?? 0f;
    }
}
