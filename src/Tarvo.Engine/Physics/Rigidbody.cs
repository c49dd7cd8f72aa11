namespace Tarvo.Engine;

public sealed class Rigidbody : Component
{
}
