/*
 * Checks that the free characters are ordered by one drawn number each, using a random source that
 * replays given numbers. Setting the pool level fills the free list, and using a character takes
 * it out of the running.
 */
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Tests.Orders;

public sealed class CharactersTests
{
    // Hands out the given numbers in turn, one for each draw.
    private sealed class Draws(params int[] draws) : IM2Random
    {
        private int _next;

        public void SetRandomSeed(int seed) { }

        public int GetRandomSeed() => 0;

        /// <summary>
        /// Ignores the range asked for and starts over when the numbers run out.
        /// </summary>
        public int GetRandomRange(int min, int max) => draws[_next++ % draws.Length];
    }

    [Theory]
    [InlineData(new[] { 50, 10, 70, 30 }, new uint[] { 2, 4, 1, 3 })]
    // Characters drawn the same key stay in their listed order.
    [InlineData(new[] { 40, 10, 40, 10 }, new uint[] { 2, 4, 1, 3 })]
    [InlineData(new[] { 5, 5, 5, 5 }, new uint[] { 1, 2, 3, 4 })]
    public void The_free_characters_are_shuffled_by_a_drawn_key_each(int[] keys, uint[] order)
    {
        var characters = new CharactersController(
            new Draws(keys),
            [new ConfOrderCharacter { paz_level = 0, add = [1, 2, 3, 4] }]
        );
        characters.SetActiveTaskPoolLevel(0);
        // Keys 50, 10, 70, 30 belong to characters 1 to 4; sorted upwards they give 2, 4, 1, 3.
        Assert.Equal(order, characters.Free);
        characters.Use(order[0]);
        Assert.Equal(order[1], characters.GetFree());
    }
}
