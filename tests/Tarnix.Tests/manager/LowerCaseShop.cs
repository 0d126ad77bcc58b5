namespace Tarnix.shop;

// The namespace an IDE gives the lower-case folder: registration by type does not care.
public sealed class LowerCaseShop : Bounce.Engine.Component { }
