namespace Orvane.Core;

/// <summary>A function of one float, for numeric integration.</summary>
public interface IMathFunction
{
    float Evaluate(float argValue);
}
