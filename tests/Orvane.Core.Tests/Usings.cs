global using Orvane.Engine;
global using Xunit;
global using Orvane.Core.Tests.Support;
