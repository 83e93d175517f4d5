namespace Orvane.M2;

/// <summary>A seeded source of board draws.</summary>
public interface IM2Random
{
    void SetRandomSeed(int seed);

    int GetRandomSeed();

    int GetRandomRange(int min, int max);
}
