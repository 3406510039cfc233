/*
 * Lists three filtering choices as plain values; an unset field reads Disable, the zero value.
 */
namespace SnakeArena.Engine;

public enum AnisotropicFiltering { Disable, Enable, ForceEnable }
