"""Vortana's hero, skins, surfaces and level rooms, written as asset files by tools/levels/generate.py."""
