// every test builds its own game (its own engine context), so the tests run side by side; the window tests share
// one collection, as only one window can be open at a time
