/*
 * Checks a lookup by name in which registered classes, fields and methods can be reached and other
 * names are refused. The tests build a ClassBridgeObject from delegates, read or call it by name,
 * and in one case fetch it through the Instance field of a registered class. Registrations are
 * static, so the state is reset before and after each test to keep cases apart.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Platform;

namespace Tessamoor.Engine.Tests.Platform;

public sealed class ClassBridgeTests : IDisposable
{
    private const string ClassName = "com.example.Activity";

    public ClassBridgeTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    [Fact]
    public void Registered_members_are_read_and_called_by_name()
    {
        var width = 320;
        var calls = 0;
        var instance = new ClassBridgeObject(ClassName)
            .WithField("bannerWidth", () => width)
            .WithField("smartBannerSize", () => true)
            .WithMethod("joinQQGroup", () => calls++);
        ClassBridge.Register(new ClassBridgeObject(ClassName).WithField("Instance", () => instance));

        var found = ClassBridge.FindClass(ClassName).Get<ClassBridgeObject>("Instance");
        // Changed after the lookup on purpose: the field's delegate runs when the field is read,
        // so 640 comes back and not 320.
        width = 640;
        found.Call("joinQQGroup");

        Assert.Same(instance, found);
        Assert.Equal(640, found.Get<int>("bannerWidth"));
        Assert.True(found.Get<bool>("smartBannerSize"));
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The string just labels the row. An int field is not widened to long, fields and methods do
    /// not stand in for each other, and a real C# property of the object does not count as a
    /// registered field.
    /// </summary>
    public static TheoryData<string, Action<ClassBridgeObject>> RefusedAccesses => new()
    {
        { "unregistered field", o => o.Get<int>("bannerHeight") },
        { "field read with another type", o => o.Get<long>("bannerWidth") },
        { "unregistered method", o => o.Call("quit") },
        { "field called as a method", o => o.Call("bannerWidth") },
        { "method read as a field", o => o.Get<int>("joinQQGroup") },
        { "public member of the bridge type itself", o => o.Get<string>(nameof(ClassBridgeObject.ClassName)) },
    };

    [Theory]
    [MemberData(nameof(RefusedAccesses))]
    public void Only_registered_members_with_their_type_exist(string _, Action<ClassBridgeObject> access)
    {
        var instance = new ClassBridgeObject(ClassName)
            .WithField("bannerWidth", () => 320)
            .WithMethod("joinQQGroup", () => { });

        Assert.Throws<ClassBridgeException>(() => access(instance));
    }

    [Fact]
    public void An_unregistered_class_is_refused_and_a_reset_forgets_registrations()
    {
        ClassBridge.Register(new ClassBridgeObject(ClassName));
        Assert.Throws<ClassBridgeException>(() => ClassBridge.FindClass("com.example.Other"));

        StaticState.ResetAll();

        // This name was registered until the reset, so the exception shows that the reset removed
        // it.
        Assert.Throws<ClassBridgeException>(() => ClassBridge.FindClass(ClassName));
    }
}
