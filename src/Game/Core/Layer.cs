namespace Assets.Scripts.Game;

/// <summary>Engine physics layer numbers the game code refers to.</summary>
public enum Layer
{
    Car = 9,
    Ragdoll = 16,
    NoCollision = 19,
}
