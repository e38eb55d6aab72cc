namespace Lanternvale.Tests.UI; static class UiScreenshotProbe { public static int Run() => 92; }
