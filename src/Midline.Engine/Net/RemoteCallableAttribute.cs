namespace Midline.Engine.Net;

/// <summary>Marks a method that other devices may run by name through a remote call.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class RemoteCallableAttribute : Attribute
{
}
