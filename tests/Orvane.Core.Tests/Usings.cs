global using Orvane.Core.Tests.Support;
global using Orvane.Engine;
global using Xunit;
