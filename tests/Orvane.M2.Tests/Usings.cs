global using Xunit;
global using Orvane.M2.Tests.Fixtures;
